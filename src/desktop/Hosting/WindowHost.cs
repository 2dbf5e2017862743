using Roadsmith.Desktop.Audio;
using Roadsmith.Desktop.Rendering;
using Roadsmith.Desktop.Tools;
using Roadsmith.Game;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Runs the game in a window: checks for a display, opens the window while the store, the glyph
/// atlases and the code's compilation get ready on workers, loads the first scene, then hands over
/// to <see cref="GameWindow"/>.
/// </summary>
public static class WindowHost
{
    public static int Run(HostOptions options)
    {
        if (!Display.CheckOrSay(Console.Error)) return 1;
        if (GameSession.DataFolderOrSay(options, Console.Error) is not { } folder) return 1;
        using var run = RunLog.Open(options, folder);
        var log = run.Log;

        // Opening the window takes longest of all, and none of these needs it.
        var store = Task.Run(() => PreferencesStore.Open(folder, log));
        var fonts = Task.Run(TextRenderer.Rasterize);
        var sounds = Task.Run(AudioOutput.Synthesize);
        Warmup.Start(typeof(WindowHost).Assembly, typeof(GameContext).Assembly, GameAssembly.Instance);

        using var cancel = new CancelSignal();
        GameContext? context = null;
        FrameWatchdog? watchdog = null;
        try
        {
            using var window = new GameWindow(options, log, folder, () => store.Result);
            using var audio = AudioOutput.Open(log, sounds.Result, options.Mute);
            context = GameSession.Create(options, log, store.Result);
            // Watches until the game is closed: the teardown runs hooks too.
            watchdog = new FrameWatchdog(context, () => cancel.Requested, Console.Error, Environment.Exit);
            GameSession.LoadFirstScene(context, options);
            window.Attach(context, fonts.Result, audio);
            return window.Run(cancel);
        }
        catch (Exception e) when (e is SceneLoadException or WindowException or DirectoryNotFoundException)
        {
            return GameSession.Fail(e);
        }
        catch (Exception e)
        {
            return run.Crash(e, context?.Store ?? (store.IsCompletedSuccessfully ? store.Result : null));
        }
        finally
        {
            if (context is not null) GameSession.End(context);
            else if (store.IsCompletedSuccessfully) store.Result.Dispose();
            watchdog?.Dispose();
        }
    }
}
