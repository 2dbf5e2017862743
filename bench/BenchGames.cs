using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>Games the benchmarks play, on a store on disk as a player's would be.</summary>
public static class BenchGames
{
    /// <summary>
    /// A game (seed 1) with its store in <paramref name="dataFolder"/> and its level scene loaded. Its log
    /// keeps what the game's does without --debug: debug lines (autoplay's every half second) are not made.
    /// </summary>
    public static GameContext LevelOnDisk(string dataFolder, string? contentRoot = null)
    {
        var log = new GameLog { MinimumLevel = LogLevel.Info };
        var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 1,
            ContentRoot = contentRoot,
            Store = PreferencesStore.Open(dataFolder, log),
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene("level");
        return context;
    }

    /// <summary>
    /// Ends a commit still in flight, on this thread if the commit thread has not taken it yet (it looks
    /// every few milliseconds, which would slow a headless play a hundredfold); call it before a measured
    /// frame, outside the frame's time and bytes. At 60 frames a second a commit is long done when the next is due.
    /// </summary>
    public static void WaitForCommit(GameContext context)
    {
        if (context.Store is PreferencesStore { CommitInFlight: { } commit }) commit.Finish();
    }

    /// <summary>
    /// One frame of <paramref name="dt"/> with the store paced as in play: it commits on real time, and
    /// headless frames run thousands of times faster, so it would hardly ever commit; it is ticked with
    /// the frame's time as well, so that it captures and commits as often as at that frame rate.
    /// </summary>
    public static void PacedFrame(GameContext context, float dt)
    {
        context.Frame(dt);
        context.Store.Tick(dt);
    }
}
