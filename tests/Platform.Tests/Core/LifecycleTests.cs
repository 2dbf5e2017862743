/*
 * Pins down the order in which lifecycle hooks run when a scene loads, an object is switched or
 * cloned, or something is destroyed. Probe components write each hook they receive into a static
 * journal, which the constructor points at this test's own list. A test loads a scene, acts on it,
 * runs frames and compares the journal with the exact sequence expected. Most tests clear the list
 * after loading, so that only the hooks of the action remain.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>
/// The journal is static, and xUnit does not run tests of the same collection in parallel, so they
/// cannot write into each other's lists.
/// </summary>
[Collection("journal")]
public sealed class LifecycleTests : IDisposable
{
    private readonly List<string> _journal = new();
    private readonly TestGame _game = new(componentAssemblies: typeof(Probe).Assembly);

    public LifecycleTests() => Probe.Journal = _journal;

    public void Dispose()
    {
        // The game goes first because its disposal may still run hooks; these then land in this
        // test's list before the journal is detached.
        _game.Dispose();
        Probe.Journal = null;
    }

    [Fact]
    public void FreshSceneCreatesAndEnablesObjectByObjectThenStartsAll()
    {
        _game.LoadJson("""
        { "objects": [
            { "id": "a", "components": [ { "type": "Probe", "label": "a1" }, { "type": "Probe", "label": "a2" } ],
              "children": [ { "id": "b", "components": [ { "type": "Probe", "label": "b" } ] } ] },
            { "id": "c", "active": false, "components": [ { "type": "Probe", "label": "c" } ] },
            { "id": "d", "components": [ { "type": "Probe", "label": "d", "enabled": false } ] } ] }
        """);
        // Creation and enabling go depth first in file order, each component finishing both before
        // the next begins; starts follow once all are done. The inactive c gets no hook at all,
        // while the disabled d is created but neither enabled nor started.
        Assert.Equal(["a1.create", "a1.enable", "a2.create", "a2.enable", "b.create", "b.enable", "d.create",
                      "a1.start", "a2.start", "b.start"], _journal);

        _journal.Clear();
        // A frame of 0.02 s is long enough for one physics step; the frames of 0.001 s further
        // down are too short to bring one due.
        _game.Frames(1, 0.02f);
        Assert.Equal(["a1.physics", "a2.physics", "b.physics", "a1.frame", "a2.frame", "b.frame", "a1.after", "a2.after", "b.after"], _journal);

        _journal.Clear();
        // Creation and enabling happen inside SetActive itself, but the start waits for the next
        // frame, where it precedes the first update.
        _game.Object("c").SetActive(true);
        Assert.Equal(["c.create", "c.enable"], _journal);
        _game.Frames(1, 0.001f);
        Assert.Equal(["c.create", "c.enable", "c.start", "a1.frame", "a2.frame", "b.frame", "c.frame", "a1.after", "a2.after", "b.after", "c.after"], _journal);
    }

    [Fact]
    public void CloneIsCreatedInsideTheCallAndStartsBeforeItsFirstUpdate()
    {
        _game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "label": "a" } ] } ] }""");
        _journal.Clear();
        var copy = _game.Context.Instantiate(_game.Object("a"));
        Assert.Equal(["a.create", "a.enable"], _journal);
        _game.Frames(1, 0.001f);
        // The copy carries the same label, so each update appears twice. Only one a.start is
        // listed because the original started during the load, before the journal was cleared.
        Assert.Equal(["a.create", "a.enable", "a.start", "a.frame", "a.frame", "a.after", "a.after"], _journal);
        Assert.NotEqual(_game.Object("a").InstanceId, copy.InstanceId);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfThePhase()
    {
        _game.LoadJson("""
        { "objects": [ { "id": "a", "components": [ { "type": "Probe", "label": "a" } ],
                         "children": [ { "id": "b", "components": [ { "type": "Probe", "label": "b" } ] } ] } ] }
        """);
        _journal.Clear();
        var a = _game.Object("a");
        _game.Context.Destroy(a);
        // Until the frame runs, the object is only marked, so code that still holds it can tell
        // pending from destroyed.
        Assert.True(a.IsDestroyPending);
        Assert.False(a.IsDestroyed);
        _game.Frames(1, 0.001f);
        Assert.True(a.IsDestroyed);
        Assert.Contains("b.destroy", _journal);
        Assert.True(_journal.IndexOf("a.disable") < _journal.IndexOf("a.destroy"));
        Assert.Empty(_game.Scene.RootObjects);
    }

    [Fact]
    public void ActivatingAParentCreatesEnablesAndStartsItsChildren()
    {
        _game.LoadJson("""
        { "objects": [ { "id": "p", "active": false, "components": [ { "type": "Probe", "label": "p" } ],
                         "children": [ { "id": "c", "components": [ { "type": "Probe", "label": "c" } ],
                                         "children": [ { "id": "g", "components": [ { "type": "Probe", "label": "g" } ] } ] } ] } ] }
        """);
        // The children are active themselves, but an inactive parent holds back even their
        // creation.
        Assert.Empty(_journal);

        _game.Object("p").SetActive(true);
        _game.Frames(1, 0.001f);

        Assert.Equal(["p.create", "p.enable", "c.create", "c.enable", "g.create", "g.enable", "p.start", "c.start", "g.start",
                      "p.frame", "c.frame", "g.frame", "p.after", "c.after", "g.after"], _journal);
    }

    [Fact]
    public void AHookThatSwitchesAnotherTreeNestsInsideTheActivationThatCalledIt()
    {
        _game.LoadJson("""
        { "objects": [
            { "id": "p", "active": false, "components": [ { "type": "Probe", "label": "p1" }, { "type": "Switcher", "target": "@other" },
                                                          { "type": "Probe", "label": "p2" } ],
              "children": [ { "id": "c", "components": [ { "type": "Probe", "label": "c" } ] } ] },
            { "id": "other", "active": false, "components": [ { "type": "Probe", "label": "o" } ],
              "children": [ { "id": "oc", "components": [ { "type": "Probe", "label": "oc" } ] } ] } ] }
        """);

        _game.Object("p").SetActive(true);
        // The other tree is completed inside the Switcher's OnEnable, so its entries stand between
        // p1 and p2. Switching off nests the same way and also runs parents before children.
        Assert.Equal(["p1.create", "p1.enable", "switch on", "o.create", "o.enable", "oc.create", "oc.enable",
                      "p2.create", "p2.enable", "c.create", "c.enable"], _journal);

        _journal.Clear();
        _game.Object("p").SetActive(false);
        Assert.Equal(["p1.disable", "switch off", "o.disable", "oc.disable", "p2.disable", "c.disable"], _journal);

        // Switching a tree back and forth again makes no garbage.
        Probe.Journal = null;
        // Creation already ran in the first activation above, so the loop measures only enabling
        // and disabling. With the journal detached, Probe builds no strings that would spoil the
        // count.
        var p = _game.Object("p");
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 50; i++) { p.SetActive(true); p.SetActive(false); } }));
    }

    [Fact]
    public void DestroyingALiveComponentDisablesItFirstAndLeavesItsObject()
    {
        _game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "label": "a" }, { "type": "Probe", "label": "b" } ] } ] }""");
        var a = _game.Object("a");
        var first = a.GetComponent<Probe>()!;
        _journal.Clear();

        _game.Context.Destroy(first);
        _game.Frames(1, 0.001f);

        // The component goes before the frame's updates, so there is no a.frame. GetComponent
        // returned the first Probe before and must return the second one now.
        Assert.Equal(["a.disable", "a.destroy", "b.frame", "b.after"], _journal);
        Assert.False(a.IsDestroyed);
        Assert.Equal("b", a.GetComponent<Probe>()!.label);
    }
}
