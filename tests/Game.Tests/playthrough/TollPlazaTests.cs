/*
 * Plays the shipped level scene at a chosen level number and checks which content it activates and
 * whether autoplay can finish it. NewGame writes the level to an in-memory store and then loads
 * the scene. The autoplay tests request the Autoplayer system and step 1/60 s frames until the
 * WinPanel is activated or the simulated time runs out.
 */
using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Playthrough;

/// <summary>The shipped level scene at levels past the first: the toll plaza played by autoplay, and the level cycle.</summary>
public sealed class TollPlazaTests
{
    /// <summary>
    /// The fixed seed keeps runs repeatable. The caller owns the returned context and disposes it.
    /// </summary>
    private static GameContext NewGame(int level)
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", level);
        var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 5, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        context.LoadScene("level");
        return context;
    }

    /// <summary>
    /// All five ids must exist in the scene, active or not, since a missing one is dereferenced as
    /// null.
    /// </summary>
    private static string[] ActiveLevels(GameContext game) =>
        new[] { "level1", "level2", "level3", "level4", "level5" }.Where(id => game.ActiveScene!.FindByFileId(id)!.ActiveSelf).ToArray();

    /// <summary>
    /// Content repeats every five levels, as (level - 1) % 5 + 1: 102 gives 101 % 5 + 1 = 2, and
    /// 300 gives 299 % 5 + 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(1, "level1")]
    [InlineData(3, "level3")]
    [InlineData(5, "level5")]
    [InlineData(6, "level1")]
    [InlineData(102, "level2")]
    [InlineData(300, "level5")]
    public void EveryLevelNumberPlaysOneDesignedLevel(int level, string content)
    {
        using var game = NewGame(level);
        game.Frame(1f / 60f);
        Assert.Equal([content], ActiveLevels(game));
        // Only the content wraps round; the level number itself stays as stored.
        Assert.Equal(level, VictoryValidator.CurrentLevel);
    }

    [Fact]
    public void AutoplayWinsLevel101OnTheContentItCyclesTo()
    {
        using var game = NewGame(101);
        game.GetSystem<Autoplayer>();
        var panel = game.ActiveScene!.FindFirst<WinPanel>(includeInactive: true)!;
        for (int i = 0; i < 300 * 60 && !panel.IsActivated; i++) game.Frame(1f / 60f);
        Assert.True(panel.IsActivated, "autoplay did not win level 101 in 300 s");
        Assert.Equal(102, game.Store.GetInt("Level", 1));
    }

    [Fact]
    public void AutoplayOpensTheTollPlazaCollectsTheSpilledMoneyAndWins()
    {
        using var game = NewGame(3);
        game.GetSystem<Autoplayer>();
        var scene = game.ActiveScene!;
        var panel = scene.FindFirst<WinPanel>(includeInactive: true)!;
        var payingTiles = scene.FindByFileId("level3")!.GetComponentsInChildren<RoadTile>(includeInactive: true).Where(t => t.needToPay).ToList();
        Assert.Equal(2, payingTiles.Count);
        var paid = new HashSet<Car>();
        // Sets, because the same car or pack is seen again on many frames and must count once.
        var packs = new HashSet<MoneyPack>();
        var found = new List<MoneyPack>();
        for (int i = 0; i < 400 * 60 && !panel.IsActivated; i++)
        {
            game.Frame(1f / 60f);
            foreach (var tile in payingTiles)
                if (tile._currentCar is { } car) paid.Add(car);
            scene.FindAll(found, includeInactive: false);
            packs.UnionWith(found);
        }
        Assert.True(panel.IsActivated, "autoplay did not win the toll plaza in 400 s");
        Assert.Equal(30, packs.Count);
        // Read after the run from the references kept in the set, so packs that have since gone
        // inactive still count; a pack that is no longer pickable counts as collected.
        Assert.True(packs.Count(p => !p.pickable) >= 25, $"autoplay collected {packs.Count(p => !p.pickable)} of 30 packs");
        Assert.True(paid.Count >= 5, $"only {paid.Count} cars reached a booth");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
        Assert.Equal(0, game.FailureCount);
    }
}
