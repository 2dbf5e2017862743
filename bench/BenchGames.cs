using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>Games the benchmarks play, on a store on disk as a player's would be.</summary>
public static class BenchGames
{
    /// <summary>A game (seed 1) with its store in <paramref name="dataFolder"/> and its level scene loaded.</summary>
    public static GameContext LevelOnDisk(string dataFolder, string? contentRoot = null)
    {
        // As the game's own log without --debug: the debug lines (autoplay's twice a second) are made only when asked for.
        var log = new GameLog { MinimumLevel = LogLevel.Info };
        var context = new GameContext(new GameContextOptions
        {
            Seed = 1,
            ContentRoot = contentRoot,
            Store = PreferencesStore.Open(dataFolder, log),
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene("level");
        return context;
    }
}
