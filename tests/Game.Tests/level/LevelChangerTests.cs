/*
 * Checks the fade panel that covers scene changes: it fades out after a scene loads, and
 * ReloadLevel or LoadMenu fades it in again before the next scene is loaded. The constructor
 * registers a one-road level and a tiny menu, and a test may register a scene again under the same
 * name before it loads it. Time is advanced in pieces around the 0.5 s fade, so that the state in
 * the middle and the state after the end can both be seen.
 */
using Game;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Level;

public sealed class LevelChangerTests : IDisposable
{
    /// <summary>
    /// The order of the names sets the build indexes, level 0 and menu 1, which later assertions
    /// rely on.
    /// </summary>
    private readonly TestContent _content = TestContent.SavingAll("level", "menu");
    private readonly TestGame _game;

    public LevelChangerTests()
    {
        _content.AddScene("level", Level(fadeTime: 0.5f));
        _content.AddScene("menu", """{ "objects": [ { "id": "menu" } ] }""");
        _game = _content.NewGame();
    }

    public void Dispose()
    {
        _game.Dispose();
        _content.Dispose();
    }

    /// <summary>A one-road level that wins into the next level, with a fade panel and an object only level 2 has.</summary>
    private static string Level(float fadeTime) => LevelScene.With(
        validator: """ "_switchToNextLevel": true """,
        objects: $$"""
            { "id": "fade", "components": [ { "type": "CanvasGroup", "alpha": 1, "blocksRaycasts": true } ] },
            { "id": "changer", "components": [ { "type": "LevelChanger", "_panel": "@fade", "_time": {{fadeTime}}, "_menuName": "menu" } ] },
            { "id": "road", "components": [ { "type": "RoadStub" } ] },
            { "id": "second", "components": [ { "type": "LevelDependingObject", "_levels": [2] } ] }
            """);

    private CanvasGroup Fade => _game.Object("fade").GetComponent<CanvasGroup>()!;
    private LevelChanger Changer => _game.Find<LevelChanger>();

    [Fact]
    public void TheSceneFadesInAndLetsTouchesThroughOnlyAtTheEnd()
    {
        _game.Load("level");

        _game.Seconds(0.25f);
        Assert.InRange(Fade.alpha, 0.01f, 0.99f);
        Assert.True(Fade.blocksRaycasts);

        // Reaches 0.55 s, just past the fade. The panel still blocked touches at 0.25 s, so
        // blocking ends with the fade and does not weaken along with it.
        _game.Seconds(0.3f);
        Assert.Equal(0f, Fade.alpha);
        Assert.False(Fade.blocksRaycasts);
    }

    [Fact]
    public void AFadeTimeOfZeroFadesAtOnce()
    {
        // Replaces the constructor's level before it is loaded, so the scene comes up with a zero
        // fade time.
        _content.AddScene("level", Level(fadeTime: 0f));
        _game.Load("level");

        Assert.Equal(0f, Fade.alpha);
        Assert.False(Fade.blocksRaycasts);

        var before = _game.Scene;
        // With no fade to wait for, the scene is swapped inside the call, and no frame has to run
        // before the check.
        Changer.ReloadLevel();
        Assert.NotSame(before, _game.Scene);
    }

    [Fact]
    public void AWonLevelReloadsAsTheNextLevelAfterTheFadeOut()
    {
        _game.Load("level");
        _game.Seconds(0.6f);
        Assert.False(_game.Object("second").ActiveSelf);
        // The win raises the stored level from 1 to 2. The reload then builds the same scene,
        // index 0, but "second", which lists level 2, is now present.
        _game.Find<RoadStub>().Complete();

        var first = _game.Scene;
        Changer.ReloadLevel();
        Assert.True(Fade.blocksRaycasts);
        _game.Seconds(0.25f);
        // Halfway through the fade the old scene must still be the very same instance; the swap
        // waits until the panel covers it.
        Assert.Same(first, _game.Scene);
        Assert.InRange(Fade.alpha, 0.01f, 0.99f);

        _game.Seconds(0.3f);
        Assert.NotSame(first, _game.Scene);
        Assert.Equal(0, _game.Scene.BuildIndex);
        Assert.Equal(2, VictoryValidator.CurrentLevel);
        Assert.True(_game.Object("second").ActiveSelf);
    }

    [Fact]
    public void TheMenuIsLoadedByNameAfterTheFadeOut()
    {
        _game.Load("level");
        // Called straight after the load, while the opening fade has had no time to run, so the
        // fade-out has to take over from it and still end within 0.55 s.
        Changer.LoadMenu();
        _game.Seconds(0.55f);

        Assert.Equal("menu", _game.Scene.Name);
        Assert.Equal(1, _game.Scene.BuildIndex);
    }

    [Fact]
    public void AMenuThatCannotLoadIsLoggedOnceAndTheLevelGoesOnWithItsPanelLiftedAgain()
    {
        _content.AddScene("menu", """{ "objects": [ { "id": "menu", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
        // Shows that the menu really is broken: a direct load throws to its caller, while the same
        // failure through LoadMenu is logged and the level stays loaded.
        Assert.Throws<SceneLoadException>(() => _game.Load("menu"));

        _game.Load("level");
        var level = _game.Scene;
        _game.Seconds(0.6f);
        Changer.LoadMenu();
        _game.Seconds(0.55f);

        Assert.Same(level, _game.Scene);
        var errors = _game.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("'menu'", errors[0].Message);
        Assert.Contains("NoSuchComponent", errors[0].Message);

        // The failed load left the panel over the level; another fade of 0.5 s has to lift it and
        // let touches through again.
        _game.Seconds(0.55f);
        Assert.Equal(0f, Fade.alpha);
        Assert.False(Fade.blocksRaycasts);
    }
}
