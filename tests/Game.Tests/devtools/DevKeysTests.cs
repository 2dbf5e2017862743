/*
 * Drives the developer key components through small JSON scenes, pressing E and reading the state
 * after a set stretch of simulated time. The constructor writes a material and a car template into
 * a temporary content root, and the tests share one game built on it, except where several seeds
 * are compared. Some tools act when the key goes down and others when it comes up, so tests either
 * use Press for a whole stroke or set the key by hand to look between the two. Waits are chosen to
 * fall just after the moment a routine should act, which makes the order and length of the steps
 * matter.
 */
using System.Numerics;
using Roadsmith.Game;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.DevTools;

/// <summary>The developer keys: what each press starts, in which order the cars come, and the lists that may be empty.</summary>
public sealed class DevKeysTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly TestGame _game;

    public DevKeysTests()
    {
        // Black gives the fade a known start: each channel runs from 0 to 1 when the target is
        // white.
        _content.AddAsset("grass", """{ "type": "SharedMaterial", "color": "#000000" }""");
        Directory.CreateDirectory(Path.Combine(_content.Root, "templates"));
        File.WriteAllText(Path.Combine(_content.Root, "templates", "car.json"), """{ "id": "car", "components": [ { "type": "Car" } ] }""");
        _game = _content.NewGame();
    }

    public void Dispose()
    {
        // The game goes first because it was built on the content root that is disposed next.
        _game.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Gives the down and the up a frame each. Setting and clearing the key within one frame would
    /// leave no frame in which it is held.
    /// </summary>
    private void Press(Key key)
    {
        _game.Context.Keyboard.Set(key, true);
        _game.Frames(1);
        _game.Context.Keyboard.Set(key, false);
        _game.Frames(1);
    }

    // ---- OnKeyPressed2: the staged release of parked cars ----

    private const string Parked = """
        { "objects": [
          { "id": "worker" },
          { "id": "camera", "position": [0, 10, -10], "components": [ { "type": "CameraFollow", "_playerTarget": "@worker" } ] },
          { "id": "car1", "active": false, "components": [ { "type": "Car" } ] },
          { "id": "car2", "active": false, "components": [ { "type": "Car" } ] },
          { "id": "car3", "active": false, "components": [ { "type": "Car" } ] },
          { "id": "car4", "active": false, "components": [ { "type": "Car" } ] },
          { "id": "car5", "active": false, "components": [ { "type": "Car" } ] },
          { "id": "tools", "components": [ { "type": "OnKeyPressed2", "_cars": ["@car1", "@car2", "@car3", "@car4", "@car5"],
            "_camera": "@camera", "_offset": [0, 2, -1] } ] } ] }
        """;

    /// <summary>
    /// Evaluated lazily, so each enumeration reads the scene as it is then. Names come in file
    /// order, not release order, hence the sorting on both sides of the comparisons.
    /// </summary>
    private IEnumerable<string> Active() =>
        Enumerable.Range(1, 5).Select(i => "car" + i).Where(id => _game.Object(id).ActiveSelf);

    [Fact]
    public void EachReleaseWakesEveryOtherParkedCarLeftAndShiftsTheCameraAgain()
    {
        _game.LoadJson(Parked);
        var tool = _game.Find<OnKeyPressed2>();
        var camera = _game.Find<CameraFollow>();
        // Copied before the first press, because the tool's own list shrinks as cars are released.
        var order = tool.Cars.Select(c => c.Object.FileId!).ToList();
        var offset = camera.CurrentOffset;

        Press(Key.E);
        Assert.Equal(offset + new Vector3(0, 2, -1), camera.CurrentOffset);
        // Nothing for the first second.
        _game.Seconds(0.9f);
        Assert.Empty(Active());
        _game.Seconds(2.5f);
        // Of five cars, places 0, 2 and 4 go, leaving the shuffled places 1 and 3.
        Assert.Equal(new[] { order[0], order[2], order[4] }.Order(), Active().Order());

        Press(Key.E);
        _game.Seconds(2f);
        // The two left are renumbered from 0, so only old place 1 wakes now; old place 3 waits for
        // the third press.
        Assert.Equal(new[] { order[0], order[1], order[2], order[4] }.Order(), Active().Order());

        Press(Key.E);
        _game.Seconds(2f);
        Assert.Equal(5, Active().Count());
        Assert.Empty(tool.Cars);
        // Shifts add up: three releases move the offset by (0, 6, -3) in all.
        Assert.Equal(offset + 3 * new Vector3(0, 2, -1), camera.CurrentOffset);

        // With none left a release still shifts the camera and wakes nothing.
        Press(Key.E);
        _game.Seconds(1.5f);
        Assert.Equal(offset + 4 * new Vector3(0, 2, -1), camera.CurrentOffset);
        Assert.Equal(0, _game.Context.FailureCount);
    }

    [Fact]
    public void TheShuffleDealsEveryOrderAlikeFromTheSeededSource()
    {
        _game.LoadJson("""{ "objects": [ { "id": "tools", "components": [ { "type": "OnKeyPressed2" } ] } ] }""");
        var tool = _game.Find<OnKeyPressed2>();
        var counts = new Dictionary<string, int>();
        // With six orders, 6000 deals give a mean of 1000 each; the band of 150 either way leaves
        // room for chance.
        for (int i = 0; i < 6000; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            tool.Shuffle(list);
            string key = new(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Fisher-Yates deals all six orders of three alike; a swap with any place, or only with earlier ones, does not.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));

        var empty = new List<int>();
        // Lists of no items and of one have nothing to swap and must come through without an
        // exception.
        tool.Shuffle(empty);
        var one = new List<int> { 7 };
        tool.Shuffle(one);
        Assert.Equal([7], one);
    }

    [Fact]
    public void TheParkedCarsAreShuffledAtStartTheSameWayForTheSameSeed()
    {
        // Builds a whole new game per call, so the order read depends on the seed alone and not on
        // random numbers drawn earlier.
        List<string> Order(int seed)
        {
            using var game = new TestGame(seed, contentRoot: _content.Root, componentAssemblies: [GameAssembly.Instance]);
            game.LoadJson(Parked);
            return game.Find<OnKeyPressed2>().Cars.Select(c => c.Object.FileId!).ToList();
        }
        Assert.Equal(Order(5), Order(5));
        // Sorting the result shows that the shuffle neither loses nor doubles a car.
        Assert.Equal(["car1", "car2", "car3", "car4", "car5"], Order(5).Order());
        // Other seeds deal other orders, and not only the file's: the start shuffles the list it was given.
        var orders = Enumerable.Range(1, 8).Select(seed => string.Join(" ", Order(seed))).ToHashSet();
        // Had the list stayed in file order, all eight seeds would give one and the same string.
        Assert.True(orders.Count >= 3, $"eight seeds dealt only {string.Join(" | ", orders)}");
    }

    // ---- OnKeyPressed1: endless bursts ----

    private static string Spawner(string id) => $$"""
        { "id": "{{id}}", "components": [ { "type": "CarPathSpawner", "_cars": ["$car"], "_randomizeSpawn": false, "_carsSpawnDelay": 1000,
            "_paths": [ { "start": "@{{id}}a", "end": "@{{id}}b", "path": "@{{id}}p0" }, { "start": "@{{id}}b", "end": "@{{id}}a", "path": "@{{id}}p1" } ] } ],
          "children": [
            { "id": "{{id}}a", "position": [0, 0, 0] }, { "id": "{{id}}b", "position": [0, 0, 50] },
            { "id": "{{id}}p0", "components": [ { "type": "BezierPath", "points": [[0, 0, 0], [0, 0, 50]] } ] },
            { "id": "{{id}}p1", "components": [ { "type": "BezierPath", "points": [[0, 0, 50], [0, 0, 0]] } ] } ] }
        """;

    /// <summary>
    /// The roads argument is spliced in as raw JSON, so it must be a whole array; "[]" gives a tool
    /// with no spawners while both still stand in the scene.
    /// </summary>
    private void LoadBursts(string roads) => _game.LoadJson($$"""
        { "objects": [ {{Spawner("north")}}, {{Spawner("south")}},
          { "id": "tools", "components": [ { "type": "OnKeyPressed1", "_roads": {{roads}} } ] } ] }
        """);

    private (int North, int South) Spawned() =>
        (_game.Object("north").GetComponent<CarPathSpawner>()!.SpawnedCount, _game.Object("south").GetComponent<CarPathSpawner>()!.SpawnedCount);

    [Fact]
    public void ABurstTakesEachSpawnerInTurnBothRoutesThenBeginsAgain()
    {
        LoadBursts("""["@north", "@south"]""");
        // Held by hand instead of through Press, to show that the down stroke alone spawns
        // nothing.
        _game.Context.Keyboard.Set(Key.E, true);
        _game.Frames(1);
        Assert.Equal((0, 0), Spawned());
        _game.Context.Keyboard.Set(Key.E, false);
        _game.Frames(1);
        // Released: route 0 of the first spawner at once, its route 1 0.65 s on, the next spawner 1.35 s after that.
        Assert.Equal((1, 0), Spawned());
        _game.Seconds(0.7f);
        Assert.Equal((2, 0), Spawned());
        _game.Seconds(1.3f);
        Assert.Equal((2, 1), Spawned());
        _game.Seconds(0.7f);
        Assert.Equal((2, 2), Spawned());
        // Sampled about 4.05 s after release. The starts fall at 0, 0.65, 2.0 and 2.65 s, so the
        // second lap opens with the first spawner at 4.0 s.
        _game.Seconds(1.35f);
        Assert.Equal((3, 2), Spawned());
    }

    [Fact]
    public void PressingTwiceRunsTwoBurstsSideBySide()
    {
        LoadBursts("""["@north"]""");
        Press(Key.E);
        Press(Key.E);
        // A single burst starts cars at 0, 0.65, 2.0, 2.65 and 4.0 s, which is five by now. Two
        // bursts make ten, and nine allows for the later one lagging.
        _game.Seconds(4.3f);
        // One burst makes 2 cars a lap of 2 s; two make twice that.
        Assert.InRange(Spawned().North, 9, 10);
        // The second press adds a routine and does not replace or stop the first.
        Assert.Equal(2, _game.Context.RunningRoutines);
    }

    [Fact]
    public void WithNoSpawnersABurstWaitsInsteadOfSpinningAndSaysSoOnce()
    {
        LoadBursts("[]");
        Press(Key.E);
        // A lap over an empty list that never yielded would hang this call. Ten seconds also give
        // a repeated warning ample time to show up in the log.
        _game.Seconds(10f);
        Assert.Equal(1, _game.Context.RunningRoutines);
        Assert.Single(_game.Log.Entries, e => e.Message.Contains("no car spawners"));
        Assert.Equal((0, 0), Spawned());
    }

    // ---- OnKeyPressed: the ground fade and the objects growing in ----

    private const string Fade = """
        { "objects": [
          { "id": "ground", "components": [ { "type": "MeshRenderer", "material": "grass" } ] },
          { "id": "tree1", "scale": [1, 1, 1] }, { "id": "tree2", "scale": [3, 3, 3] },
          { "id": "tools", "components": [ { "type": "OnKeyPressed", "_ground": "grass", "_neededColor": "#FFFFFF",
            "_scaleObjects": ["@tree1", "@tree2"] } ] } ] }
        """;

    /// <summary>
    /// Looked up at each use; the tests rely on getting the same shared instance that the tool
    /// tints.
    /// </summary>
    private SharedMaterial Grass => (SharedMaterial)_game.Context.Content.Asset("grass", typeof(SharedMaterial));

    [Fact]
    public void TheKeyFadesTheGroundOverTwoSecondsAndGrowsTheHiddenObjectsIn()
    {
        _game.LoadJson(Fade);
        // The file gives this tree a scale of 3, so zero here shows that the tool shrank it at
        // start, before any key.
        Assert.Equal(Vector3.Zero, _game.Object("tree2").Transform.LocalScale);
        // Down is enough: this key acts on the press, not the release.
        _game.Context.Keyboard.Set(Key.E, true);
        _game.Frames(1);
        _game.Seconds(1f);
        // Halfway through the two seconds, black to white should stand near 0.5.
        Assert.InRange(Grass.color.R, 0.45f, 0.56f);
        _game.Seconds(1.1f);
        Assert.InRange(Grass.color.R, 0.98f, 1f);
        _game.Seconds(1f);
        // Both end at scale 1, even tree2, whose scale in the file was 3.
        Assert.All(new[] { "tree1", "tree2" }, id => Assert.Equal(Vector3.One, _game.Object(id).Transform.LocalScale));

        // The material outlives the scene: disabling the tool puts the colour it found back.
        _game.Find<OnKeyPressed>().Enabled = false;
        Assert.Equal(new Color(0f, 0f, 0f), Grass.color);
    }

    [Fact]
    public void DisabledBeforeItStartedTheToolLeavesTheGroundAlone()
    {
        // A colour unlike the asset's black and the tool's white, so that a write of either would
        // show.
        Grass.color = new Color(0.2f, 0.6f, 0.3f);
        // Makes the tool inactive in the scene text, so loading does not start it.
        _game.LoadJson(Fade.Replace("\"id\": \"tools\",", "\"id\": \"tools\", \"active\": false,"));
        var tools = _game.Object("tools");
        // No frame runs between the two calls, so the tool is switched off before its start, with
        // no colour taken from the ground to put back.
        tools.SetActive(true);
        tools.SetActive(false);
        Assert.Equal(new Color(0.2f, 0.6f, 0.3f), Grass.color);
    }

    // ---- OnKeyPressed8: the instant win ----

    [Fact]
    public void TheWinKeyShowsTheConfettiAndTheWinPanelOnRelease()
    {
        _game.LoadJson("""
            { "objects": [
              { "id": "confetti", "active": false },
              { "id": "panel", "components": [ { "type": "CanvasGroup", "alpha": 0 }, { "type": "WinPanel", "_group": "@panel", "next": "@button" } ],
                "children": [ { "id": "button", "components": [ { "type": "Button" } ] } ] },
              { "id": "tools", "components": [ { "type": "OnKeyPressed8", "_confetti": "@confetti", "_winPanel": "@panel" } ] } ] }
            """);
        // The panel must still be inactive while the key is down; only the frame after the release
        // may activate it.
        _game.Context.Keyboard.Set(Key.E, true);
        _game.Frames(1);
        Assert.False(_game.Find<WinPanel>().IsActivated);
        _game.Context.Keyboard.Set(Key.E, false);
        _game.Frames(1);
        Assert.True(_game.Object("confetti").ActiveSelf);
        Assert.True(_game.Find<WinPanel>().IsActivated);
    }

    [Fact]
    public void AKeyThatIsNoKeyIsALoadErrorOfOneShortLine()
    {
        // The trailing space makes the name invalid, and the message quotes the text so that the
        // space can be seen.
        var e = Assert.Throws<SceneLoadException>(() =>
            _game.LoadJson("""{ "objects": [ { "id": "tools", "components": [ { "type": "OnKeyPressed8", "_key": "Enter " } ] } ] }"""));
        Assert.Contains("field _key: expected a Key name, one of ", e.Message);
        Assert.Contains("F12), found the text \"Enter \"", e.Message);
        Assert.True(e.Message.Length < 200, e.Message);
    }

    [Theory]
    [InlineData("""{ "type": "OnKeyPressed" }""")]
    [InlineData("""{ "type": "OnKeyPressed", "_neededColor": "#FFFFFF", "_scaleObjects": [] }""")]
    [InlineData("""{ "type": "OnKeyPressed2", "_cars": [] }""")]
    [InlineData("""{ "type": "OnKeyPressed8" }""")]
    public void AToolWithNothingToWorkOnTakesItsKeyQuietly(string tool)
    {
        // The rows leave out targets, or give an empty list, so each tool meets the key with
        // nothing to act on.
        _game.LoadJson($$"""{ "objects": [ { "id": "tools", "components": [ {{tool}} ] } ] }""");
        Press(Key.E);
        Press(Key.E);
        // Time for a routine that was started to end or fail; one that looped on would still be
        // counted below.
        _game.Seconds(3f);
        Assert.Equal(0, _game.Context.FailureCount);
        Assert.Equal(0, _game.Context.RunningRoutines);
        // Switching the object off also runs the tools' disable path, which must cope with having
        // no ground to restore.
        _game.Object("tools").SetActive(false);
        Assert.Equal(0, _game.Context.FailureCount);
    }
}
