/*
 * Loads one scene and steps it through a set number of frames in a plain loop, then returns a
 * process exit code: 0 when the frames ran, 1 when a scene failed to load.
 */
using Roadsmith.Game;
using Roadsmith.Platform;

namespace Roadsmith.Desktop;

/// <summary>Runs the game without a window, at a fixed 60 frames a simulated second.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options)
    {
        var log = new GameLog { Sink = GameLog.ToConsole };
        // Declared outside the try so the finally block can dispose it; still null if opening the
        // store throws.
        GameContext? context = null;
        try
        {
            var store = PreferencesStore.Open(DataFolder.Resolve(options.DataDir), log);
            context = new GameContext(new GameContextOptions
            {
                Seed = options.Seed ?? Environment.TickCount,
                Store = store,
                Log = log,
                ComponentAssemblies = [GameAssembly.Instance],
            });
            if (options.Scene is { } name) context.LoadScene(name);
            else context.LoadScene(0);
            int frames = options.Frames ?? 600;
            // Each frame advances by 1/60 s whatever the real time taken, so the default 600
            // frames ask for 10 simulated seconds.
            for (int i = 0; i < frames; i++) context.Frame(1f / 60f);
            log.Info($"Ran {frames} frames of '{context.ActiveScene?.Name}' ({context.Time.Time:0.##} s of game time).");
            return 0;
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine($"roadsmith: {e.Message}");
            return 1;
        }
        finally
        {
            context?.Dispose();
        }
    }
}
