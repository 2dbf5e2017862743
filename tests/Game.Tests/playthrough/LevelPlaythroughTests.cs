using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Playthrough;

/// <summary>
/// The shipped level scene played end to end by autoplay, on a store file on disk, as a new player
/// would meet it: from an empty store, through the win, into level 2, and back after a restart.
/// </summary>
public sealed class LevelPlaythroughTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadsmith-play-" + Guid.NewGuid().ToString("N"));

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
            Seed = 3,
            Store = PreferencesStore.Open(_folder, log),
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene(0);
        return context;
    }

    private static bool RunUntil(GameContext context, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            context.Frame(1f / 60f);
        }
        return done();
    }

    private static WinPanel Panel(GameContext c) => c.ActiveScene!.FindFirst<WinPanel>(includeInactive: true)!;

    [Fact]
    public void AutoplayWinsLevelOneAndTheNextButtonStartsLevelTwo()
    {
        using var game = NewGame();
        Assert.Equal(1, VictoryValidator.CurrentLevel);
        Assert.True(game.ActiveScene!.FindByFileId("level1")!.ActiveSelf);
        Assert.False(game.ActiveScene.FindByFileId("level2")!.ActiveSelf);
        var autoplayer = game.GetSystem<Autoplayer>();

        // The autoplayer's own report is what the hosts read; it comes with the win panel, not later.
        Assert.True(RunUntil(game, () => autoplayer.Win is not null, 300), "autoplay did not win level 1 in 300 s");
        Assert.True(Panel(game).IsActivated);
        Assert.Equal(1, autoplayer.Win!.Level);
        Assert.InRange(autoplayer.Win.Seconds, 1f, 300f);
        Assert.Equal(2, game.Store.GetInt("Level", 1));
        // The last segment lies behind the gate, so the level is won only through buying it.
        Assert.Contains(autoplayer.Bought, b => b.Contains("'Gate'"));
        Assert.Null(game.ActiveScene!.FindByFileId("l1gate"));
        // Won, the level forgets its purchases, so that the level cycle brings the gate back.
        Assert.False(game.Store.HasKey("buy.level1.gate"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
        // The won level's paint is forgotten, so that the level cycle brings its roads back unpainted.
        game.Frame(1f / 60f);
        string firstRoad = game.ActiveScene!.FindByFileId("l1r1")!.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(game.Store.HasKey(firstRoad));

        // The panel fades in before its button takes a press.
        RunUntil(game, () => false, 1.2f);
        Panel(game).next.Click();
        var old = game.ActiveScene;
        Assert.True(RunUntil(game, () => game.ActiveScene != old, 3), "the next button did not reload the level");
        Assert.Equal(2, VictoryValidator.CurrentLevel);
        Assert.False(game.ActiveScene!.FindByFileId("level1")!.ActiveSelf);
        Assert.True(game.ActiveScene.FindByFileId("level2")!.ActiveSelf);
        Assert.False(Panel(game).IsActivated);
        game.Frame(1f / 60f);
        Assert.Null(autoplayer.Win);
    }

    [Fact]
    public void ARestartOnTheSameStoreRestoresRoadPaintAndMoney()
    {
        int money;
        int painted;
        string roadKey;
        using (var game = NewGame())
        {
            game.GetSystem<Autoplayer>();
            RunUntil(game, () => false, 25);
            var road = game.ActiveScene!.FindByFileId("l1r1")!;
            roadKey = road.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            money = game.ActiveScene.FindFirst<Wallet>()!.MoneyValue;
            painted = PaintedTexels(road);
            Assert.True(money > 0, "25 s of autoplay earned nothing");
            Assert.True(painted > 0, "25 s of autoplay painted nothing");
        }

        using (var again = NewGame())
        {
            Assert.True(again.Store.HasKey(roadKey));
            again.Frame(1f / 60f);
            Assert.Equal(money, again.ActiveScene!.FindFirst<Wallet>()!.MoneyValue);
            Assert.Equal(painted, PaintedTexels(again.ActiveScene.FindByFileId("l1r1")!));
        }
    }

    [Fact]
    public void AutoplayWinsLevelTwoBuyingTheFactoryTheFarSideAndUpgradesAndARestartMidwayKeepsThemBought()
    {
        using (var game = NewGame())
        {
            game.Store.SetInt("Level", 2);
        }
        var bought = new List<string>();
        using (var game = NewGame())
        {
            var autoplayer = game.GetSystem<Autoplayer>();
            Assert.True(RunUntil(game, () => game.ActiveScene!.FindByFileId("l2farSide") is null, 400),
                "autoplay did not buy the far side in 400 s: " + autoplayer.Activity);
            bought.AddRange(autoplayer.Bought);
            Assert.Equal(0, game.Store.GetInt("buy.level2.farSide", -1));
            Assert.Equal(1, game.Store.GetInt("buy.level2.factory"));
        }
        using (var again = NewGame())
        {
            var scene = again.ActiveScene!;
            var heard = new List<BuyObject>();
            foreach (var zone in scene.FindAll<BuyObject>()) zone.OnBuy += heard.Add;
            again.Frame(1f / 60f);
            Assert.Null(scene.FindByFileId("l2factoryZone"));
            Assert.Null(scene.FindByFileId("l2farSide"));
            Assert.True(scene.FindByFileId("l2factory")!.ActiveInHierarchy);
            Assert.True(scene.FindByFileId("l2r4")!.ActiveInHierarchy);
            Assert.Empty(heard);

            var autoplayer = again.GetSystem<Autoplayer>();
            Assert.True(RunUntil(again, () => autoplayer.Win is not null, 400), "autoplay did not win level 2: " + autoplayer.Activity);
            bought.AddRange(autoplayer.Bought);
            Assert.DoesNotContain(again.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.False(again.Store.HasKey("buy.level2.factory"));
        }
        Assert.Contains(bought, b => b.Contains("'Factory zone'"));
        Assert.Contains(bought, b => b.Contains("'Far side zone'"));
        Assert.Contains(bought, b => b.Contains(" level 1 for 60"));
    }

    private static int PaintedTexels(SceneObject road)
    {
        var texture = road.GetComponent<PaintableTexture>()!;
        uint paint = road.GetComponent<ChangeCounter>()!.referenceColor.ToRgba32();
        return texture.Texels.Count(t => t == paint);
    }
}
