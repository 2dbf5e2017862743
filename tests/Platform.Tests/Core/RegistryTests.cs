/*
 * Checks the per-type component registries of a scene, asked for by class or by interface. Changes
 * supplies a set of edits with the labels that must remain, and the main theory applies each edit
 * twice: once with the registries already in use and once before they are first requested. Both
 * paths must agree. Further tests cover order, unloading a scene and changing a registry while it
 * is being walked. Enumerate keeps the registry's own order, while Labels sorts it away.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

public interface IMarked
{
    string Label { get; }
}

public sealed class Marked : Component, IMarked
{
    [Scene] public string label = "";
    public string Label => label;
}

public sealed class AlsoMarked : Component, IMarked
{
    [Scene] public string label = "";
    public string Label => label;
}

public sealed class RegistryTests : IDisposable
{
    // a and b at the root, c on an inactive parent, d under b beside an unrelated component, e of the other kind.
    private const string Scene = """
    { "objects": [
      { "id": "a", "components": [ { "type": "Marked", "label": "a" } ] },
      { "id": "b", "components": [ { "type": "Marked", "label": "b" } ], "children": [
        { "id": "d", "components": [ { "type": "Quiet" }, { "type": "Marked", "label": "d" } ] } ] },
      { "id": "off", "active": false, "children": [
        { "id": "c", "components": [ { "type": "Marked", "label": "c" } ] } ] },
      { "id": "e", "components": [ { "type": "AlsoMarked", "label": "e" } ] }
    ] }
    """;

    private readonly TestGame _game = new(componentAssemblies: typeof(Marked).Assembly);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row holds a name, an edit and the sorted labels expected for Marked and for IMarked.
    /// Cloning b also copies its child d, hence "a b b c d d". The component on the inactive c
    /// counts as well, although its object has never been active. Rows that destroy in turn run a
    /// frame after each step, so that every removal meets the gaps left by the last.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, string, string> Changes() => new()
    {
        { "as loaded", _ => { }, "a b c d", "a b c d e" },
        { "an object destroyed", g => g.Context.Destroy(g.Object("a")), "b c d", "b c d e" },
        { "a parent destroyed with its child", g => g.Context.Destroy(g.Object("b")), "a c", "a c e" },
        { "an inactive parent destroyed", g => g.Context.Destroy(g.Object("off")), "a b d", "a b d e" },
        { "a component destroyed, its object kept", g => g.Context.Destroy(g.Object("d").GetComponent<Marked>()!), "a b c", "a b c e" },
        { "a tree cloned", g => g.Context.Instantiate(g.Object("b")), "a b b c d d", "a b b c d d e" },
        { "an inactive tree cloned", g => g.Context.Instantiate(g.Object("off")), "a b c c d", "a b c c d e" },
        { "a component added", g => g.Object("e").AddComponent<Marked>().label = "x", "a b c d x", "a b c d e x" },
        {
            "two in turn destroyed, the first then the one that filled its gap",
            g => { foreach (var id in new[] { "a", "off" }) { g.Context.Destroy(g.Object(id)); g.Frames(1); } },
            "b d", "b d e"
        },
        {
            "all in turn destroyed",
            g => { foreach (var id in new[] { "b", "e", "a", "off" }) { g.Context.Destroy(g.Object(id)); g.Frames(1); } },
            "", ""
        },
        {
            "a clone destroyed again",
            g => { var copy = g.Context.Instantiate(g.Object("b")); g.Frames(1); g.Context.Destroy(copy); g.Context.Destroy(g.Object("a")); },
            "b c d", "b c d e"
        },
    };

    /// <summary>
    /// The first argument only names the row, so that a failure of the identity check tells which
    /// edit was at work.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Registries_hold_the_live_components_of_their_type_whenever_they_were_first_asked_for(string what, Action<TestGame> change, string marked, string any)
    {
        _game.LoadJson(Scene);
        // Requested before the edit, so these two must follow it by being updated in place.
        var early = _game.Scene.Registry<Marked>();
        var earlyAny = _game.Scene.Registry<IMarked>();
        change(_game);
        // Completes destroys that the edit left pending; without it the removed components would
        // still be listed.
        _game.Frames(1);
        // A type first asked for after the changes must come out the same as one kept up to date through them.
        var late = _game.Scene.Registry<AlsoMarked>();
        Assert.True(ReferenceEquals(early, _game.Scene.Registry<Marked>()), what);
        Assert.Equal(marked, Labels(early));
        Assert.Equal(any, Labels(earlyAny));
        // AlsoMarked occurs only with the label e, so its expected count is the number of e
        // entries in the IMarked list: 1 in most rows, 0 once e is destroyed.
        Assert.Equal(any.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(l => l == "e"), late.Count);

        // A second game gets the same edit, but here both registries are built from the scene as
        // it stands afterwards.
        using var fresh = new TestGame(componentAssemblies: typeof(Marked).Assembly);
        fresh.LoadJson(Scene);
        change(fresh);
        fresh.Frames(1);
        Assert.Equal(marked, Labels(fresh.Scene.Registry<Marked>()));
        Assert.Equal(any, Labels(fresh.Scene.Registry<IMarked>()));
    }

    [Fact]
    public void A_new_registry_lists_in_file_order_and_a_destroy_leaves_it_at_the_end_of_the_phase()
    {
        _game.LoadJson(Scene);
        var marked = _game.Scene.Registry<Marked>();
        // File order is depth first, so d, the child of b, comes before c.
        Assert.Equal(["a", "b", "d", "c"], Enumerate(marked));
        _game.Context.Destroy(_game.Object("a"));
        // The destroy is still pending, so a remains listed and the count stays 4 until the frame
        // has run.
        Assert.Equal(4, marked.Count);
        _game.Frames(1);
        // The last entry fills the gap.
        Assert.Equal(["c", "b", "d"], Enumerate(marked));
    }

    [Fact]
    public void An_unloaded_scene_keeps_nothing_and_the_next_one_starts_its_own()
    {
        _game.LoadJson(Scene);
        var old = _game.Scene.Registry<Marked>();
        _game.LoadJson("""{ "objects": [ { "id": "n", "components": [ { "type": "Marked", "label": "n" } ] } ] }""", "next");
        // The old reference is still held here, and it must have been emptied by the unload rather
        // than carry its entries along.
        Assert.Equal(0, old.Count);
        Assert.Equal(["n"], Enumerate(_game.Scene.Registry<Marked>()));
    }

    [Fact]
    public void Changing_the_components_of_the_type_while_walking_them_throws()
    {
        _game.LoadJson(Scene);
        var marked = _game.Scene.Registry<Marked>();
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            // Cloning the first object already adds a Marked to the registry being walked. The
            // error must name the type, so that the registry concerned can be found.
            foreach (var m in marked) _game.Context.Instantiate(m.Object);
        });
        Assert.Contains("Marked", e.Message);
    }

    private static List<string> Enumerate<T>(ComponentRegistry<T> registry) where T : class, IMarked
    {
        var labels = new List<string>();
        foreach (var m in registry) labels.Add(m.Label);
        return labels;
    }

    /// <summary>
    /// A removal moves the last entry into the gap, so registry order depends on history. Sorting
    /// ordinally leaves only the contents to compare, with duplicates kept.
    /// </summary>
    private static string Labels<T>(ComponentRegistry<T> registry) where T : class, IMarked =>
        string.Join(' ', Enumerate(registry).Order(StringComparer.Ordinal));
}
