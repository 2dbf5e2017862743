using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Playthrough;

/// <summary>
/// The shipped game played end to end by autoplay, on a store file on disk, as a new player would meet
/// it: from an empty store, the menu's Play, level 1 with its intro and tutorial, the victory shot and
/// the win, into level 2; and back after a restart.
/// </summary>
public sealed class LevelPlaythroughTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadsmith-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A game on the test's store folder that opens <paramref name="scene"/>, or the first of the build list.</summary>
    private GameContext NewGame(string? scene = "level")
    {
        Directory.CreateDirectory(_folder);
        var log = new GameLog();
        var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 3,
            Store = PreferencesStore.Open(_folder, log),
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        if (scene is null) context.LoadScene(0);
        else context.LoadScene(scene);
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
    public void FromTheMenuAutoplayWinsLevelOneThroughTheTutorialAndTheNextButtonStartsLevelTwo()
    {
        using var game = NewGame(scene: null);
        Assert.Equal("menu", game.ActiveScene!.Name);
        game.GetSystem<Autoplayer>();
        Assert.True(RunUntil(game, () => game.ActiveScene!.Name == "level", 5), "autoplay did not press Play");

        Assert.Equal(1, VictoryValidator.CurrentLevel);
        Assert.True(game.ActiveScene!.FindByFileId("level1")!.ActiveSelf);
        Assert.False(game.ActiveScene.FindByFileId("level2")!.ActiveSelf);
        Assert.True(game.ActiveScene.FindFirst<CameraApproach>()!.IsFlying);
        // Level 2's intro and victory shot stay out of level 1, and its intro is still to come.
        var secondIntro = game.ActiveScene.FindByFileId("l2approach")!.GetComponent<CameraApproach>()!;
        Assert.False(secondIntro.IsActiveAndEnabled);
        Assert.False(game.ActiveScene.FindByFileId("l2finish")!.GetComponent<CameraFinishPoint>()!.IsActiveAndEnabled);
        Assert.False(game.Store.HasKey(secondIntro.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var tutorial = game.ActiveScene.FindFirst<TutorialController>()!;
        var finish = game.ActiveScene.FindFirst<CameraFinishPoint>()!;
        var autoplayer = game.GetSystem<Autoplayer>();

        Assert.True(RunUntil(game, () => finish.Finished, 300), "autoplay did not win level 1 in 300 s");
        Assert.True(tutorial.IsDone, $"the tutorial stopped at step {tutorial.CurrentAction}");
        Assert.Equal(2, game.Store.GetInt("Level", 1));
        // The win panel waits for the victory shot to land; the autoplayer's report, which the hosts read, comes with it.
        Assert.False(Panel(game).IsActivated);
        Assert.Null(autoplayer.Win);
        Assert.True(RunUntil(game, () => autoplayer.Win is not null, 3), "the win panel did not follow the victory shot");
        Assert.True(Panel(game).IsActivated);
        Assert.Equal(1, autoplayer.Win!.Level);
        Assert.InRange(autoplayer.Win.Seconds, 1f, 300f);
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
        Assert.True(game.ActiveScene.FindByFileId("l2approach")!.GetComponent<CameraApproach>()!.IsFlying);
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
    public void ALevelWhoseRoadsAreAllCompleteAtLoadStillPlaysItsVictoryShotAndWinPanel()
    {
        using (var game = NewGame())
        {
            // A restored save in which everything was done: the gate bought and every road painted.
            game.Store.SetInt("buy.level1.gate", 1);
            foreach (var road in game.ActiveScene!.FindByFileId("level1")!.GetComponentsInChildren<Road>(includeInactive: true))
            {
                var texture = road.GetComponent<PaintableTexture>()!;
                // The road behind the gate has not started, so it has not named its paint yet.
                texture.saveName = road.Object.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
                texture.FillRect(0, 0, texture.Width, texture.Height, road.GetComponent<ChangeCounter>()!.referenceColor);
                texture.Store();
            }
        }

        using var again = NewGame();
        Assert.Equal(1, VictoryValidator.CurrentLevel);
        var finish = again.ActiveScene!.FindFirst<CameraFinishPoint>()!;
        Assert.True(RunUntil(again, () => finish.Finished, 5), "no victory shot for a level complete at load");
        Assert.True(RunUntil(again, () => Panel(again).IsActivated, 3), "no win panel for a level complete at load");
        Assert.Equal(2, again.Store.GetInt("Level", 1));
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

    [Fact]
    public void WithTheFarSideAffordableFromTheStartAutoplayWaitsUntilThePondIsNoLongerInTheWay()
    {
        using (var setup = NewGame()) setup.Store.SetInt("Level", 2);
        using var game = NewGame();
        game.Frame(1f / 60f);
        // What autoplay brings from level 1: enough for the zone beyond the pond before anything is paved.
        game.ActiveScene!.FindFirst<Wallet>()!.AddMoney(330);
        var autoplayer = game.GetSystem<Autoplayer>();
        Assert.NotNull(game.ActiveScene.FindByFileId("l2farSide"));

        Assert.True(RunUntil(game, () => game.ActiveScene!.FindByFileId("l2farSide") is null, 300),
            "autoplay did not buy the far side in 300 s: " + autoplayer.Activity);
        // The pond's rim is low, but it stops the worker: a straight walk at it from the plaza ends in a give-up.
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("gave up", StringComparison.Ordinal));
    }

    private static int PaintedTexels(SceneObject road)
    {
        var texture = road.GetComponent<PaintableTexture>()!;
        uint paint = road.GetComponent<ChangeCounter>()!.referenceColor.ToRgba32();
        return texture.Texels.Count(t => t == paint);
    }
}
