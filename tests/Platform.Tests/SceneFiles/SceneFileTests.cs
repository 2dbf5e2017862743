/*
 * Follows whole scene files from JSON to a running game: values and references, load errors, ids,
 * injection, creation order, cloning, failing hooks and the change from one scene to the next. A
 * test loads its scene with LoadJson, finds objects by their id in the file and inspects the test
 * components on them. Two tests watch the order of creation or destruction through lists held in
 * static fields, which they set before loading and clear in a finally block.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.SceneFiles;

/// <summary>
/// Early.Order and Probe.Journal are static, so a test running at the same time could write into
/// them. xUnit does not run tests of one collection in parallel, and sharing the name "journal"
/// puts this class under that rule.
/// </summary>
[Collection("journal")]
public sealed class SceneFileTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: typeof(Values).Assembly);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EveryKindOfValueIsSetByFieldName()
    {
        _game.LoadJson("""
        // comments are allowed
        { "layers": { "Road": 8 },
          "objects": [
            { "id": "a", "layer": "Road", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "type": "Values", "_count": 3, "_speed": 1.5, "_on": true, "_text": "hi", "_mood": "Busy",
                "_offset": [1, 0, -1], "_tint": "#FF000080", "_prices": [60, 120], "_pairs": [ { "Name": "Speed", "Count": 2 } ],
                "_anchor": "@b", "_peer": "@b", "onDone": [ { "target": "@b", "method": "Add", "argument": 5 } ] } ] },
            { "id": "b", "components": [ { "type": "Values" } ] },
          ] }
        """);
        var a = _game.Object("a");
        var v = a.GetComponent<Values>()!;
        // The layer name goes through the scene's own table: Road is 8.
        Assert.Equal((8, "Player"), (a.Layer, a.Tag));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        // A turn of 90 degrees about Y makes the object face +X. The angle passes through float
        // trigonometry, so the test measures a small distance instead of asking for equality.
        Assert.True(Vector3.Distance(Vector3.UnitX, a.Transform.Forward) < 1e-5f);
        Assert.Equal((3, 1.5f, true, "hi", Mood.Busy), (v.Count, v.Speed, v.On, v.Text, v.Mood));
        Assert.Equal(new Vector3(1, 0, -1), v.Offset);
        // The last two digits of "#FF000080" are alpha: 0x80 is 128.
        Assert.Equal(128, (int)(v.Tint.ToRgba32() >> 24));
        Assert.Equal([60, 120], v.Prices);
        Assert.Equal(new Pair("Speed", 2), v.Pairs[0]);
        var b = _game.Object("b");
        Assert.Same(b.Transform, v.Anchor);
        Assert.Same(b.GetComponent<Values>(), v.Peer);
        // The listener from the file calls Add on b with its stored argument 5, so b's Pings goes
        // from 0 to 5.
        v.onDone.Invoke();
        Assert.Equal(5, b.GetComponent<Values>()!.Pings);
    }

    /// <summary>
    /// Each row pairs a faulty scene with pieces that must all occur in its message: normally the
    /// place, such as object, component and field, and then the value at fault. The first row
    /// breaks off in the middle of the JSON, so there is no object to name and the message gives a
    /// line instead. Other rows spoil a single thing on purpose, such as the misspelt key "_cuont",
    /// a NeedsThing in a scene that offers no ServiceThing, or a ThingInstaller without its
    /// _instance.
    /// </summary>
    public static TheoryData<string, string[]> BadScenes => new()
    {
        { """{ "objects": [ { "id": "a", } """, ["line 1", "bad JSON"] },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Nope" } ] } ] }""", ["object 'a'", "Nope"] },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Values", "_cuont": 1 } ] } ] }""", ["object 'a'", "component Values", "field _cuont"] },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Values", "_count": "three" } ] } ] }""", ["field _count", "expected a whole number", "the text \"three\""] },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Values", "_mood": "Sleepy" } ] } ] }""", ["field _mood", "Calm, Busy"] },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Values", "_peer": "@ghost" } ] } ] }""", ["field _peer", "unresolved reference '@ghost'"] },
        { """{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", ["object 'a'", "duplicate id"] },
        { """{ "objects": [ { "id": "a", "layer": "Water" } ] }""", ["field layer", "unknown layer 'Water'"] },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Values", "onDone": [ { "target": "@a", "method": "Explode" } ] } ] } ] }""", ["field onDone[0]", "Explode"] },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "NeedsThing" } ] } ] }""", ["field _thing", "ServiceThing"] },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Values", "_prefab": "$../secrets" } ] } ] }""", ["not a valid template name"] },
        { """{ "objects": [ { "id": "s", "components": [ { "type": "ThingInstaller" } ] } ] }""", ["object 's', component ThingInstaller", "cannot bind its service"] },
        { """{ "objects": [], "lights": [] }""", ["field lights", "unknown key at the top"] },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void LoadErrorsNameWhereAndWhat(string json, string[] fragments)
    {
        var e = Assert.Throws<SceneLoadException>(() => _game.LoadJson(json, "broken"));
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        Assert.StartsWith("broken.json", e.Message);
    }

    /// <summary>
    /// A mask has one bit per layer, bit n for layer n: Road is 1 &lt;&lt; 8 = 256, and adding
    /// Default, layer 0, makes 257. A bare number is the mask itself and not a layer index, so 256
    /// stays 256.
    /// </summary>
    [Theory]
    [InlineData("\"Road\"", 1 << 8)]
    [InlineData("[\"Road\", \"Default\"]", (1 << 8) | 1)]
    [InlineData("256", 256)]
    [InlineData("{ \"value\": 512 }", 512)]
    public void LayerMasksAreWrittenAsLayerNamesOrNumbers(string value, int expected)
    {
        _game.LoadJson($$"""{ "layers": { "Road": 8 }, "objects": [ { "id": "a", "components": [ { "type": "MaskHolder", "mask": {{value}} } ] } ] }""");
        Assert.Equal(expected, _game.Find<MaskHolder>().mask.value);
    }

    [Fact]
    public void AnUnknownLayerInAMaskIsALoadError()
    {
        // This scene has no layer table, so "Lava" cannot resolve. The bad name is an element of a
        // list, yet the message must still name the field that holds the list.
        var e = Assert.Throws<SceneLoadException>(() =>
            _game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "MaskHolder", "mask": ["Lava"] } ] } ] }"""));
        Assert.Contains("unknown layer", e.Message);
        Assert.Contains("field mask", e.Message);
    }

    [Fact]
    public void InstanceIdsAreStableAcrossLoadsAndRuns()
    {
        // Two components of the same type on one object are the hard case: type and owner alone
        // would give both the same id.
        const string json = """{ "objects": [ { "id": "worker", "components": [ { "type": "Values" }, { "type": "Values" } ] } ] }""";
        _game.LoadJson(json, "level");
        var first = _game.Object("worker");
        // The ids are copied out before the second load, which replaces the scene they came from.
        int[] ids = [first.InstanceId, first.Components[0].InstanceId, first.Components[1].InstanceId];
        _game.LoadJson(json, "level");
        var again = _game.Object("worker");
        Assert.Equal(ids, new[] { again.InstanceId, again.Components[0].InstanceId, again.Components[1].InstanceId });
        Assert.Equal(3, ids.Distinct().Count());
        // A fixed figure: ids must not depend on the process (no randomised string hashing).
        Assert.Equal(StableId.Of("level:worker"), ids[0]);
        // The comparison above sets one computed id against another and would still pass if the
        // hash changed. Only a literal catches that. The hashed text is the scene name, a colon
        // and the object id.
        Assert.Equal(-105674953, StableId.Of("level:worker"));
    }

    /// <summary>
    /// The object that needs the service stands before the one that provides it, so creating
    /// objects in file order without binding first would leave SeenAtCreate without its 9. The 9
    /// also shows that the service's own fields were filled from the file by then.
    /// </summary>
    [Fact]
    public void InjectionPrecedesEveryCreationStepAndReachesClones()
    {
        _game.LoadJson("""
        { "objects": [
            { "id": "user", "components": [ { "type": "NeedsThing" } ] },
            { "id": "services", "components": [ { "type": "ServiceThing", "Value": 9 }, { "type": "ThingInstaller", "_instance": "@services" } ] } ] }
        """);
        var user = _game.Object("user").GetComponent<NeedsThing>()!;
        Assert.Equal(9, user.SeenAtCreate);
        var clone = _game.Context.Instantiate(user);
        Assert.Equal(9, clone.SeenAtCreate);
        // The clone is handed the same service instance, not a copy of it.
        Assert.Same(user.Thing, clone.Thing);
    }

    /// <summary>
    /// Late stands first in the file, so file order would give "late", "early". Only an order taken
    /// from the types can put "early" in front.
    /// </summary>
    [Fact]
    public void ExecutionOrderPutsATypeFirst()
    {
        // The list must be in place before the load, because the entries are written during it.
        Early.Order = new();
        try
        {
            _game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "Late" } ] }, { "id": "b", "components": [ { "type": "Early" } ] } ] }""");
            Assert.Equal(["early", "late"], Early.Order);
        }
        finally { Early.Order = null; }
    }

    /// <summary>
    /// A reference to something inside the cloned tree must point to its counterpart in the copy,
    /// while one that leads outside keeps its target. The scene holds both kinds: root and child
    /// point at each other, and _anchor points at "outside".
    /// </summary>
    [Fact]
    public void CloneRemapsInnerReferencesAndKeepsOuterOnes()
    {
        _game.LoadJson("""
        { "objects": [
            { "id": "outside", "components": [ { "type": "Values" } ] },
            { "id": "root", "components": [ { "type": "Values", "_peer": "@child", "_anchor": "@outside", "_prices": [1, 2],
                                               "onDone": [ { "target": "@child", "method": "Ping" } ] } ],
              "children": [ { "id": "child", "components": [ { "type": "Values", "_peer": "@root" } ] } ] } ] }
        """);
        var root = _game.Object("root");
        var rv = root.GetComponent<Values>()!;
        // This listener is added in code, not in the file. It would add 100 to rv.Pings if the
        // copy carried it along.
        rv.onDone.AddListener(() => rv.Pings += 100);
        rv.Pings = 3; // runtime state: not copied
        var copy = _game.Context.Instantiate(root);
        var cv = copy.GetComponent<Values>()!;
        var copyChild = copy.Transform.GetChild(0).Object.GetComponent<Values>()!;
        Assert.Same(copyChild, cv.Peer);
        Assert.Same(cv, copyChild.Peer);
        Assert.Same(_game.Object("outside").Transform, cv.Anchor);
        // The list is duplicated, so changing the prices of one object leaves the other alone.
        Assert.NotSame(rv.Prices, cv.Prices);
        Assert.Equal(0, cv.Pings);
        cv.onDone.Invoke();
        // The listener from the file was copied and its target remapped: the copy's child counts 1
        // and the original child stays at 0.
        Assert.Equal(1, copyChild.Pings);
        Assert.Equal(0, root.Transform.GetChild(0).Object.GetComponent<Values>()!.Pings);
        // Still 3 and not 103, so invoking the copy's event did not run the listener added in
        // code.
        Assert.Equal(3, rv.Pings);
    }

    /// <summary>
    /// Thrower fails in each of the five frames. The log takes one error naming hook, type and
    /// object, which keeps it readable, while FailureCount still counts all five. The Probe on
    /// "good" comes after the failing object and must get its five frames as well.
    /// </summary>
    [Fact]
    public void AThrowingHookIsLoggedOnceCountedAndTheFrameGoesOn()
    {
        _game.LoadJson("""{ "objects": [ { "id": "bad", "components": [ { "type": "Thrower" } ] }, { "id": "good", "components": [ { "type": "Probe", "label": "g" } ] } ] }""");
        _game.Frames(5);
        var thrower = _game.Find<Thrower>();
        Assert.Equal(5, thrower.Calls);
        Assert.Equal(5, _game.Object("good").GetComponent<Probe>()!.frames);
        var errors = _game.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("OnFrame of Thrower on 'bad'", errors[0].Message);
        Assert.Equal(5, _game.Context.FailureCount);
    }

    [Fact]
    public void LoadingReplacesTheRunningSceneAndFlushesTheStore()
    {
        var journal = new List<string>();
        Probe.Journal = journal;
        try
        {
            _game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "label": "old" } ] } ] }""", "one");
            // Kept before the second load, since _game.Scene then returns the new scene.
            var old = _game.Scene;
            _game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "Probe", "label": "new" } ] } ] }""", "two");
            Assert.True(old.IsUnloaded);
            Assert.Equal("two", _game.Scene.Name);
            // The old scene must be torn down before the new one creates anything, so objects of
            // the two do not overlap.
            Assert.True(journal.IndexOf("old.destroy") < journal.IndexOf("new.create"));
        }
        finally { Probe.Journal = null; }
    }
}
