
/*
 * Sets up the data folder, log and game context, loads the first scene, then steps the context
 * until the frame budget, a RunEnd verdict or a cancel request stops the loop. The returned number
 * is the exit code: 1 without a data folder, what Fail or Crash returns for an exception, else the
 * verdict or 0. The finally block ends the context while the watchdog still runs.
 */
namespace Roadsmith.Desktop.Hosting;

/// <summary>Runs the game without a window, at a fixed 60 frames a simulated second.</summary>
public static class HeadlessHost
{
    private const float FrameTime = 1f / 60f;

    public static int Run(HostOptions options)
    {
        if (GameSession.DataFolderOrSay(options, Console.Error) is not { } folder) return 1;
        using var run = RunLog.Open(options, folder);
        var log = run.Log;
        GameContext? context = null;
        FrameWatchdog? watchdog = null;
        using var cancel = new CancelSignal();
        try
        {
            context = GameSession.Create(options, log, PreferencesStore.Open(folder, log));
            // Watches until the game is closed: the teardown runs hooks too.
            watchdog = new FrameWatchdog(context, () => cancel.Requested, Console.Error, Environment.Exit);
            GameSession.LoadFirstScene(context, options);
            var end = new RunEnd(options);
            bool timed = options.UntilWin || options.MaxSeconds is not null;
            // --frames wins even in a timed run; otherwise a timed run gets int.MaxValue, so that
            // RunEnd decides.
            int frames = options.Frames ?? (timed ? int.MaxValue : HostOptions.DefaultHeadlessFrames);
            int ran = 0;
            int? exit = null;
            for (; ran < frames && exit is null && !cancel.Requested; ran++)
            {
                context.Frame(FrameTime);
                exit = end.After(context);
            }
            if (exit is null || !options.UntilWin) log.Notice($"Ran {ran} frames of '{context.ActiveScene?.Name}' ({context.Time.Time:0.##} s of game time).", "headless");
            // A spent budget or a cancel leaves exit null, which gives 0.
            return exit ?? 0;
        }
        catch (Exception e) when (e is SceneLoadException or DirectoryNotFoundException)
        {
            return GameSession.Fail(e);
        }
        catch (Exception e)
        {
            return run.Crash(e, context?.Store);
        }
        finally
        {
            if (context is not null) GameSession.End(context);
            watchdog?.Dispose();
        }
    }
}
