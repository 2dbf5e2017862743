/*
 * Runs the endless track through whole games: the menu with preset progress, the level scene with
 * a level served by EndlessRoads, and a win followed by a second game on the same save folder. The
 * menu tests use TestGame and its own store, while the others use NewGame, whose preferences live
 * in a temporary folder that Dispose removes. For a level to be played, it is first handed to
 * EndlessRoads and only then is the level scene loaded.
 */
using System.Globalization;
using Game;
using Roadsmith.Game.Endless;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Endless;

/// <summary>The endless track in the game: its menu entry, a level played and won in the level scene, and its progress across a restart.</summary>
public sealed class EndlessTrackTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test case, so each gets a folder of its own
    /// and no progress leaks between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadsmith-endless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never call NewGame have no folder to delete; the exception for a missing
        // directory is an IOException, so it is swallowed here as well.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private GameContext NewGame()
    {
        // Does nothing when the folder exists, so a second call opens the preferences the first
        // game left, which is how a restart is played out.
        Directory.CreateDirectory(_folder);
        var log = new GameLog();
        return new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 7,
            Store = PreferencesStore.Open(_folder, log),
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(40, true)]
    public void TheMenuOffersEndlessBesidePlayOnceLevelFiveIsWon(int campaignLevel, bool offered)
    {
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        game.Store.SetInt("Level", campaignLevel);
        // A proven roll is kept, so the menu has nothing to prove in the background.
        game.Store.SetInt(EndlessProgress.RollKey, 0);
        // Only the level is stored, no best, yet the label below must read "best 3": the best is
        // at least the level reached.
        game.Store.SetInt(EndlessProgress.LevelKey, 3);
        game.Load("menu");
        game.Frames(2);

        Assert.Equal(offered, game.Object("endless").ActiveSelf);
        Assert.Equal(offered, game.Object("endlessTrack").ActiveSelf);
        if (offered) Assert.Equal("road 3 · best 3", game.Object("endlessTrack").GetComponent<TextLabel>()!.Text);
        // The campaign's map is untouched by the track.
        Assert.Equal(campaignLevel, VictoryValidator.CurrentLevel);
        // Play moves left of centre to make room only when Endless is offered; otherwise its x
        // stays at zero or more.
        float playX = game.Object("play").GetComponent<UIRect>()!.anchoredPosition.X;
        Assert.Equal(offered, playX < 0f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void EndlessStandsLevelWithPlayAndClearOfTheSettingsButtons(int width, int height)
    {
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        game.Store.SetInt("Level", 9);
        game.Store.SetInt(EndlessProgress.RollKey, 0);
        game.Store.SetInt(EndlessProgress.LevelKey, 3);
        game.Load("menu");
        game.Frames(2);

        var screen = new System.Numerics.Vector2(width, height);
        Rect Of(string id) => UILayout.ScreenRectOf(game.Object(id), screen);
        Rect endless = Of("endless"), play = Of("play");
        Assert.Equal(play.Y, endless.Y, 1f);
        Assert.Equal(play.Height, endless.Height, 1f);
        foreach (string id in new[] { "play", "sound", "haptics", "motion", "language", "uiScale", "map" })
        {
            // Two rectangles overlap only if their intersection has both width and height, so
            // buttons that merely touch along an edge pass.
            Rect other = Of(id), both = endless.Intersect(other);
            Assert.True(both.Width <= 0f || both.Height <= 0f, $"Endless {endless} overlaps {id} {other} at {width} x {height}");
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void APlayedLevelProvesTheNextBesideItButAProofsOwnGameStartsNoOtherProof(bool asProof, bool preparesNext)
    {
        using var game = NewGame();
        int seed = EndlessProgress.Seed(game.Store, game.Random);
        var level = EndlessGenerator.Generate(seed, 4);
        var roads = game.GetSystem<EndlessRoads>();
        // Both calls serve the same level 4; only the way it is served differs, and that alone
        // must decide whether level 5 is prepared.
        if (asProof) roads.ServeForProof(level);
        else roads.Play(level);
        EndlessProgress.Play(game.Store, 4, 0);
        game.LoadScene("level");
        game.RunFrames(30);

        Assert.Equal(preparesNext, roads.IsPreparing(seed, 5));
        // Nor does it fetch the level it plays again, and reload in the middle of the proof.
        Assert.False(roads.IsPreparing(seed, 4));
        Assert.True(game.ActiveScene!.FindByFileId("endless")!.ActiveSelf);
    }

    [Fact]
    public void AWonEndlessLevelMovesOnlyTheTrackOnTheNextIsServedAndTheProgressSurvivesARestart()
    {
        int seed;
        using (var game = NewGame())
        {
            game.Store.SetInt("Level", 6);
            seed = EndlessProgress.Seed(game.Store, game.Random);
            var roads = game.GetSystem<EndlessRoads>();
            var proof = EndlessGate.Offer(seed, 1).Accepted!;
            roads.Play(proof.Level);
            game.LoadScene("level");
            game.Frame(1f / 60f);

            var scene = game.ActiveScene!;
            Assert.True(scene.FindByFileId("endless")!.ActiveSelf);
            Assert.All(Enumerable.Range(1, 5), n => Assert.False(scene.FindByFileId("level" + n.ToString(CultureInfo.InvariantCulture))!.ActiveSelf));
            Assert.Equal("Endless road 1", scene.FindByFileId("levelLabel")!.GetComponent<TextLabel>()!.Text);

            var autoplayer = game.GetSystem<Autoplayer>();
            // At most 12,000 frames of a sixtieth of a second, or 200 seconds of game time; the
            // loop ends early once the autoplayer reports a win.
            for (int i = 0; i < 200 * 60 && autoplayer.Win is null; i++) game.Frame(1f / 60f);
            Assert.True(autoplayer.Win is not null, $"autoplay did not win endless level 1: {autoplayer.Activity}");
            // The win moves the track from 1 to 2 and leaves the campaign at 6.
            Assert.Equal(6, game.Store.GetInt("Level", 1));
            Assert.Equal(2, EndlessProgress.Level(game.Store));

            // The next level's proof ran beside the play; the win serves it, or does as soon as it is ready.
            var next = scene.FindFirst<EndlessNextRoad>()!;
            // The proof runs in real time beside the game, so each frame sleeps 10 ms to let it
            // get on; the wait gives up after about two minutes or more.
            for (int i = 0; i < 12000 && !next.NextIsReady; i++)
            {
                game.Frame(1f / 60f);
                Thread.Sleep(10);
            }
            Assert.True(next.NextIsReady);
            Assert.Equal(2, roads.Served!.Level);
            // The roll stored must be the one served, since the restarted game rebuilds the level
            // from it.
            Assert.Equal(roads.Served.Roll, EndlessProgress.Roll(game.Store));
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
        }

        // The first game is disposed by now, so what this one knows of the track comes from the
        // folder.
        using (var again = NewGame())
        {
            var store = again.Store;
            Assert.True(EndlessProgress.IsPlaying(store));
            Assert.Equal((2, 2, seed), (EndlessProgress.Level(store), EndlessProgress.Best(store), EndlessProgress.Seed(store, again.Random)));
            Assert.Equal(6, store.GetInt("Level", 1));
            // The stored roll brings back the very level that was proven, without a new proof.
            var stored = again.GetSystem<EndlessRoads>().StoredCurrent(seed)!;
            // Offering level 2 again from the same seed must arrive at the same text as the level
            // rebuilt from the stored roll.
            Assert.Equal(EndlessGate.Offer(seed, 2).Accepted!.Level.Json, stored.Json);
        }
    }
}
