/*
 * Loads scenes from JSON text, clones an object with Instantiate and checks what the copy holds. A
 * reference to something inside the cloned tree must lead to its counterpart in the copy, while
 * one to an object outside stays as it is. The tests cover field values and ownership, then active
 * and enabled flags, then a clone made in the middle of another.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.SceneFiles;

/// <summary>
/// xUnit makes a new instance for each test, so every test loads its JSON into a fresh game and ids
/// such as "root" can be used again.
/// </summary>
public sealed class SceneClonerTests : IDisposable
{
    /// <summary>
    /// The scene text names components by type, so the game is given the assembly that holds
    /// Carried and ClonesOnCreate.
    /// </summary>
    private readonly TestGame _game = new(componentAssemblies: typeof(Carried).Assembly);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EveryKindOfFieldIsCopiedWithInnerReferencesMovedToTheCopyAndNothingShared()
    {
        // The fields mix three targets: "inner" below the cloned root, "outside" beside it, and
        // "root" itself.
        _game.LoadJson("""
        { "objects": [
            { "id": "outside", "components": [ { "type": "Carried" } ] },
            { "id": "root", "components": [ { "type": "Carried", "marks": ["@inner", "@outside"], "peers": ["@inner", "@outside"],
                "counts": [3, 4], "weights": [0.5, 1.5], "leg": { "at": "@inner", "count": 2 },
                "legs": [ { "at": "@outside", "count": 1 }, { "at": "@root", "count": 5 } ], "lift": [0, 2, 0], "label": "crate" } ],
              "children": [ { "id": "inner", "components": [ { "type": "Carried" } ] } ] } ] }
        """);
        var root = _game.Object("root");
        var outside = _game.Object("outside");
        var original = root.GetComponent<Carried>()!;

        var copy = _game.Context.Instantiate(root);
        var c = copy.GetComponent<Carried>()!;
        var inner = copy.Transform.GetChild(0);

        Assert.Equal([inner, outside.Transform], c.marks);
        Assert.Equal([inner.Object.GetComponent<Carried>()!, outside.GetComponent<Carried>()!], c.peers);
        Assert.Equal([3, 4], c.counts);
        Assert.Equal([0.5f, 1.5f], c.weights);
        Assert.Same(inner, c.leg!.at);
        Assert.Equal(2, c.leg.count);
        Assert.Equal([outside.Transform, copy.Transform], c.legs.Select(l => l.at));
        Assert.Equal(new Vector3(0, 2, 0), c.lift);
        Assert.Equal("crate", c.label);

        // The copy owns its containers: changing them leaves the original as it was.
        Assert.NotSame(original.marks, c.marks);
        Assert.NotSame(original.peers, c.peers);
        Assert.NotSame(original.counts, c.counts);
        Assert.NotSame(original.weights, c.weights);
        Assert.NotSame(original.leg, c.leg);
        Assert.NotSame(original.legs[0], c.legs[0]);
        // Cloning must not write to its source: the original's leg still points at the original's
        // child.
        Assert.Same(root.Transform.GetChild(0), original.leg!.at);
    }

    [Fact]
    public void ACloneKeepsInactiveChildrenInactiveAndDisabledComponentsDisabled()
    {
        _game.LoadJson("""
        { "objects": [
            { "id": "root", "components": [ { "type": "Carried", "label": "on" }, { "type": "Carried", "label": "off", "enabled": false } ],
              "children": [ { "id": "shown" }, { "id": "hidden", "active": false, "components": [ { "type": "Carried" } ] } ] } ] }
        """);
        var copy = _game.Context.Instantiate(_game.Object("root"));
        // A frame runs first, so the flags are checked after the copy has been live and not only
        // as cloned.
        _game.Frames(1);

        Assert.Equal([true, false], copy.GetComponents<Carried>().Select(c => c.Enabled));
        Assert.Equal(["on", "off"], copy.GetComponents<Carried>().Select(c => c.label));
        Assert.Equal([true, false], Enumerable.Range(0, 2).Select(i => copy.Transform.GetChild(i).Object.ActiveSelf));
        // This component is enabled itself; its inactive object is what holds it back.
        Assert.False(copy.Transform.GetChild(1).Object.GetComponent<Carried>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void ACloneMadeWhileAnotherIsActivatedGetsItsOwnMapping()
    {
        _game.LoadJson("""
        { "objects": [
            { "id": "spawner", "components": [ { "type": "ClonesOnCreate", "template": "@item", "peer": "@mark" } ],
              "children": [ { "id": "mark" } ] },
            { "id": "item", "components": [ { "type": "Carried", "marks": ["@itemMark"] } ], "children": [ { "id": "itemMark" } ] } ] }
        """);
        // The copy's creation step clones the item while the copy itself is still being made live.
        var copy = _game.Context.Instantiate(_game.Object("spawner"));

        var made = copy.GetComponent<ClonesOnCreate>()!;
        // If the inner clone overwrote the outer one's mapping, peer could be left on the original
        // "mark", or the item's mark on the original "itemMark".
        Assert.Same(copy.Transform.GetChild(0), made.peer);
        var item = made.Made!.GetComponent<Carried>()!;
        Assert.Same(made.Made.Transform.GetChild(0), item.marks[0]);
    }
}
