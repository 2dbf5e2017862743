using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>
/// The mark the window benchmarks compare either side of a frame to count apart the frames that may
/// allocate: it moves with every object made or destroyed, an object's first coming alive and a scene
/// change, and stands still through frames that only play, an object shown again among them.
/// </summary>
[Collection("journal")]
public sealed class ObjectsMarkTests : IDisposable
{
    private const string Fixture = """
        { "objects": [
            { "id": "a", "components": [ { "type": "Probe", "label": "a" } ], "children": [ { "id": "a1", "components": [ { "type": "Probe", "label": "a1" } ] } ] },
            { "id": "hidden", "active": false, "components": [ { "type": "Probe", "label": "h" } ] },
            { "id": "shownBefore", "active": false, "components": [ { "type": "Probe", "label": "s" } ] } ] }
        """;

    private readonly TestGame _game = new(componentAssemblies: typeof(Probe).Assembly);

    public ObjectsMarkTests()
    {
        Probe.Journal = null;
        _game.LoadJson(Fixture);
        _game.Object("shownBefore").SetActive(true);
        _game.Frames(1);
        _game.Object("shownBefore").SetActive(false);
        _game.Frames(2);
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, Action<TestGame>, bool> Steps => new()
    {
        { "frames that play", g => g.Frames(3), false },
        { "an object shown again", g => g.Object("shownBefore").SetActive(true), false },
        { "an object hidden", g => g.Object("a").SetActive(false), false },
        { "a clone", g => g.Context.Instantiate(g.Object("a")), true },
        { "a destroy", g => g.Context.Destroy(g.Object("a1")), true },
        { "an object alive for the first time", g => g.Object("hidden").SetActive(true), true },
        { "a scene change", g => g.LoadJson(Fixture, "other"), true },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheMarkMovesExactlyWhenObjectsAreMadeOrDestroyed(string step, Action<TestGame> act, bool moves)
    {
        var before = _game.Context.Objects;
        act(_game);
        _game.Frames(1);
        Assert.True(moves == (before != _game.Context.Objects), $"{step}: the mark {(moves ? "stood still" : "moved")}");
    }
}
