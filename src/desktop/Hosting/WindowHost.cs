using System.Runtime.CompilerServices;
using Roadsmith.Desktop.Audio;
using Roadsmith.Desktop.Rendering;
using Roadsmith.Desktop.Tools;
using Roadsmith.Game;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Runs the game in a window: checks for a display, then opens the window on the main thread while
/// pool workers open the store, draw the glyph atlases, synthesise the sounds and compile the game's
/// code; each is joined where it is first needed (the store once the window exists and asks for the
/// stored antialiasing choice, the atlases when the renderers are made, the sounds when the audio
/// device opens after the first frame). Loads the first scene, then hands over to <see cref="GameWindow"/>.
/// Everything but those workers runs on the main thread.
/// </summary>
public static class WindowHost
{
    public static int Run(HostOptions options)
    {
        if (!Display.CheckOrSay(Console.Error)) return 1;
        StartupTimes.Mark("display");
        if (GameSession.DataFolderOrSay(options, Console.Error) is not { } folder) return 1;
        using var run = RunLog.Open(options, folder);
        var log = run.Log;
        StartupTimes.Mark("log file");

        // Opening the window takes longest of all, and none of these needs it.
        var store = Task.Run(() => StartupTimes.OnWorker("store", () => PreferencesStore.Open(folder, log)));
        var fonts = Task.Run(() => StartupTimes.OnWorker("fonts", TextRenderer.Rasterize));
        var sounds = Task.Run(() => StartupTimes.OnWorker("sounds", AudioOutput.Synthesize));
        // A program compiled ahead of time has nothing left to compile; the warm-up would only walk its types.
        if (RuntimeFeature.IsDynamicCodeCompiled)
            Task.Run(() => StartupTimes.OnWorker("warm-up", () => Warmup.Compile(typeof(WindowHost).Assembly, typeof(GameContext).Assembly, GameAssembly.Instance)));
        StartupTimes.Mark("workers started");

        using var cancel = new CancelSignal();
        GameContext? context = null;
        FrameWatchdog? watchdog = null;
        try
        {
            using var window = new GameWindow(options, log, folder, () => store.Result);
            context = GameSession.Create(options, log, store.Result);
            // Watches until the game is closed: the teardown runs hooks too.
            watchdog = new FrameWatchdog(context, () => cancel.Requested, Console.Error, Environment.Exit);
            StartupTimes.Mark("game made");
            GameSession.LoadFirstScene(context, options);
            StartupTimes.Mark("first scene");
            window.Attach(context, fonts.Result, () => AudioOutput.Open(log, sounds.Result, options.Mute));
            StartupTimes.Mark("renderers");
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
            else if (Opened(store) is { } opened) opened.Dispose();
            watchdog?.Dispose();
        }
    }

    // The store opens beside the window: a run that ends before the game took it still closes it.
    private static PreferencesStore? Opened(Task<PreferencesStore> store)
    {
        try
        {
            store.Wait();
            return store.Result;
        }
        catch (AggregateException)
        {
            return null;
        }
    }
}
