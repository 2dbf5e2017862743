using Game;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Where automatic play plugs into both hosts: called once per frame after the game's frame, on
/// the main thread. A non-null result ends the run with that exit code.
/// </summary>
public static class AutoplayHook
{
    /// <summary>How long --until-win waits for a win when --max-seconds is not given.</summary>
    public const float DefaultMaxSeconds = 900f;

    public static int? Frame(GameContext context, HostOptions options)
    {
        if (!options.Autoplay) return null;
        var autoplayer = context.GetSystem<Autoplayer>();
        if (!options.UntilWin) return null;
        if (context.ActiveScene?.FindFirst<WinPanel>() is { IsActivated: true })
        {
            Console.WriteLine($"Level {VictoryValidator.CurrentLevel} won in {autoplayer.PlaySeconds:0.0} simulated seconds.");
            return 0;
        }
        float limit = options.MaxSeconds ?? DefaultMaxSeconds;
        if (autoplayer.PlaySeconds >= limit)
        {
            Console.Error.WriteLine($"roadsmith: autoplay did not win level {VictoryValidator.CurrentLevel} within {limit:0.#} simulated seconds ({autoplayer.Activity}).");
            return 1;
        }
        return null;
    }
}
