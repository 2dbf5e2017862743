using System.Globalization;
using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Playthrough;

/// <summary>
/// The five designed levels played by autoplay one after another on one store folder, each level a game
/// start of its own as a returning player's would be; and the levels past them, which must bring designed
/// content back as new. Hundreds of simulated seconds take a few wall seconds.
/// </summary>
public sealed class LevelChainTests : IDisposable
{
    private const int Designed = 5;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadsmith-chain-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private GameContext NewGame()
    {
        Directory.CreateDirectory(_folder);
        var log = new GameLog();
        var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 7,
            Store = PreferencesStore.Open(_folder, log),
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene("level");
        return context;
    }

    private static string[] ActiveContent(GameContext game) =>
        Enumerable.Range(1, Designed).Select(n => "level" + n.ToString(CultureInfo.InvariantCulture))
            .Where(id => game.ActiveScene!.FindByFileId(id)!.ActiveSelf).ToArray();

    [Fact]
    public void AutoplayWinsLevelsOneToFiveInTurnAndLevelsSixAnd101PlayDesignedContentUnfinished()
    {
        for (int level = 1; level <= Designed; level++)
        {
            using var game = NewGame();
            game.Frame(1f / 60f);
            Assert.Equal(level, VictoryValidator.CurrentLevel);
            Assert.Equal([$"level{level}"], ActiveContent(game));
            var autoplayer = game.GetSystem<Autoplayer>();
            for (int i = 0; i < 900 * 60 && autoplayer.Win is null; i++) game.Frame(1f / 60f);

            Assert.True(autoplayer.Win is not null, $"autoplay did not win level {level} in 900 s: {autoplayer.Activity}");
            Assert.Equal(level, autoplayer.Win.Level);
            // A level whose roads start painted, or that needs nothing bought, would be won in moments.
            Assert.True(autoplayer.Win.Seconds > 45f, $"level {level} won in {autoplayer.Win.Seconds} s");
            Assert.NotEmpty(autoplayer.Bought);
            Assert.Equal(level + 1, game.Store.GetInt("Level", 1));
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
        }

        // Straight on from the chain, and far beyond it: designed content, nothing of it paved or bought.
        foreach (var (level, content) in new[] { (6, 1), (101, 1), (104, 4) })
        {
            using (var setup = NewGame()) setup.Store.SetInt("Level", level);
            using var game = NewGame();
            game.Frame(1f / 60f);
            var scene = game.ActiveScene!;
            Assert.Equal(level, VictoryValidator.CurrentLevel);
            Assert.Equal([$"level{content}"], ActiveContent(game));
            var root = scene.FindByFileId($"level{content}")!;
            var roads = root.GetComponentsInChildren<Road>(includeInactive: true);
            Assert.NotEmpty(roads);
            Assert.All(roads, road => Assert.False(road.IsCompleted, $"{road.Object.Path} starts finished at level {level}"));
            Assert.All(roads, road => Assert.Equal(0, PaintedTexels(road.Object)));
            var zones = root.GetComponentsInChildren<BuyObject>(includeInactive: true);
            Assert.NotEmpty(zones);
            // Nothing paid into any zone: a bought or part-paid zone keeps its slot in the store.
            Assert.All(zones, zone => Assert.False(game.Store.HasKey(zone.GetComponent<SaveInPrefs>()!.parameter), $"{zone.Name} starts paid at level {level}"));
            Assert.All(zones.Where(z => z.IsActiveAndEnabled), zone => Assert.Equal(zone.cost, zone.RemainingCost));
            Assert.False(scene.FindFirst<WinPanel>(includeInactive: true)!.IsActivated);

            if (level != 104) continue;
            // And it plays (last, as what it paves stays for the next start): autoplay paves on it without winning at once.
            // The chain's money comes along, so it may spend its first half minute walking to the zones it buys.
            var autoplayer = game.GetSystem<Autoplayer>();
            for (int i = 0; i < 60 * 60; i++) game.Frame(1f / 60f);
            Assert.Null(autoplayer.Win);
            Assert.True(roads.Any(road => PaintedTexels(road.Object) > 0), $"nothing paved in 60 s of level {level}: {autoplayer.Activity}; money {scene.FindFirst<Wallet>()!.MoneyValue}; " + string.Join("; ", autoplayer.Bought));
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void AWinForgetsWhatTheZonesWerePaidButThePaverWidthBoughtThereComesBackWithTheLevel(int level)
    {
        using (var setup = NewGame()) setup.Store.SetInt("Level", level);
        IReadOnlyList<string> zoneKeys;
        using (var game = NewGame())
        {
            game.Frame(1f / 60f);
            var scene = game.ActiveScene!;
            var root = scene.FindByFileId($"level{level}")!;
            var shop = Assert.Single(root.GetComponentsInChildren<PaverUpgrade>(includeInactive: true));
            scene.FindFirst<Wallet>()!.AddMoney(shop.NextPrice!.Value);
            shop.Buy();
            Assert.Equal(1, shop.CurrentLevel);
            zoneKeys = Assert.Single(root.GetComponentsInChildren<PurchasesReset>(includeInactive: true)).Keys;
            Assert.NotEmpty(zoneKeys);
            foreach (var key in zoneKeys) game.Store.SetInt(key, 1);

            var validator = scene.FindFirst<VictoryValidator>()!;
            while (validator.CompletedRoads < validator.RoadsCount) validator.AddCompletedRoad();
            game.Frame(1f / 60f);

            Assert.All(zoneKeys, key => Assert.False(game.Store.HasKey(key), $"{key} is still paid after the win"));
            Assert.Equal(level + 1, game.Store.GetInt("Level", 1));
        }

        // The cycle brings this level's content round again: its zones stand at full price, the width stays bought.
        using (var setup = NewGame()) setup.Store.SetInt("Level", level + Designed);
        using var again = NewGame();
        again.Frame(1f / 60f);
        var content = again.ActiveScene!.FindByFileId($"level{level}")!;
        Assert.True(content.ActiveSelf);
        Assert.Equal(1, Assert.Single(content.GetComponentsInChildren<PaverUpgrade>(includeInactive: true)).CurrentLevel);
        Assert.All(zoneKeys, key => Assert.False(again.Store.HasKey(key)));
    }

    private static int PaintedTexels(SceneObject road)
    {
        var texture = road.GetComponent<PaintableTexture>()!;
        uint paint = road.GetComponent<ChangeCounter>()!.referenceColor.ToRgba32();
        return texture.Texels.Count(t => t == paint);
    }
}
