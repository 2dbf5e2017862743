
namespace Roadsmith.Desktop.Hosting;

/// <summary>Runs the game without a window, at a fixed 60 frames a simulated second.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options)
    {
        var log = new GameLog { Sink = options.Verbose ? GameLog.ToConsole : GameLog.ProblemsToConsole };
        GameContext? context = null;
        using var cancel = new CancelSignal();
        try
        {
            context = GameSession.Create(options, log);
            GameSession.LoadFirstScene(context, options);
            int frames = options.Frames ?? (options.UntilWin ? int.MaxValue : 600);
            int ran = 0;
            for (; ran < frames && !cancel.Requested; ran++)
            {
                context.Frame(1f / 60f);
                if (AutoplayHook.Frame(context, options) is { } code) return code;
            }
            log.Notice($"Ran {ran} frames of '{context.ActiveScene?.Name}' ({context.Time.Time:0.##} s of game time).");
            return 0;
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine($"roadsmith: {e.Message}");
            return 1;
        }
        finally
        {
            if (context is not null) GameSession.LogSounds(context);
            context?.Dispose();
        }
    }
}
