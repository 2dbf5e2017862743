using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Crew;

/// <summary>The crew on the shipped level scene: hired through its zone, at work on its own, kept across a restart.</summary>
public sealed class CrewLevelTests
{
    private static GameContext NewGame(int level, IPreferencesStore? store = null, bool hired = false)
    {
        store ??= PreferencesStore.InMemory();
        store.SetInt("Level", level);
        if (hired) store.SetInt("hire.level2.crew", 1);
        var context = new GameContext(new GameContextOptions { Seed = 4, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        context.LoadScene(0);
        return context;
    }

    private static void Run(GameContext game, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++) game.Frame(1f / 60f);
    }

    [Fact]
    public void AHiredCrewMemberFetchesAndPavesOnItsOwnAndPaysTheWallet()
    {
        using var game = NewGame(2, hired: true);
        var scene = game.ActiveScene!;
        var crew = scene.FindByFileId("l2crew")!;
        Assert.True(crew.ActiveInHierarchy);
        var wallet = scene.FindFirst<Wallet>()!;
        var worker = scene.FindByFileId("worker")!;
        var start = worker.Transform.Position;
        int money = wallet.MoneyValue;

        Run(game, 60);
        Assert.True(wallet.MoneyValue > money + 50, $"the crew earned {wallet.MoneyValue - money} in a minute");
        // The player's worker was never touched.
        Assert.Equal(start, worker.Transform.Position);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
