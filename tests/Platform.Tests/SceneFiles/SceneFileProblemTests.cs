/*
 * Gives damaged scene and template files to the content loader and checks the SceneLoadException
 * that comes back: the spot it names, the number of its problems and the shape of its message.
 * Most tests go through LoadError, which wraps object text into the scene "s", opens a game on the
 * folder and returns the error. The others write the scene themselves, because the load should
 * succeed or the JSON itself is broken. A test's extra files go into the shared folder before the
 * game that reads them is opened.
 */
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.SceneFiles;

/// <summary>
/// Damaged scene files end in load errors, never in another exception: one line per problem, naming
/// the file and the spot that asked, every problem of the file at once.
/// </summary>
public sealed class SceneFileProblemTests : IDisposable
{
    /// <summary>
    /// "loop" places itself, and "ping" and "pong" place each other. They do no harm until a scene
    /// asks for them, so tests with sound scenes can share this folder.
    /// </summary>
    private readonly ContentFolder _content = new ContentFolder()
        .Template("box", """{ "id": "box", "components": [ { "type": "Values", "_count": 1 } ], "children": [ { "id": "lid" } ] }""")
        .Template("loop", """{ "id": "loop", "children": [ { "id": "again", "template": "loop" } ] }""")
        .Template("ping", """{ "id": "ping", "children": [ { "id": "p", "template": "pong" } ] }""")
        .Template("pong", """{ "id": "pong", "children": [ { "id": "q", "template": "ping" } ] }""")
        .Asset("fast", """{ "type": "Tuning", "Speed": 3 }""");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Takes the inside of the "objects" list without its brackets, so several objects are passed
    /// separated by commas. Assert.Throws accepts exactly this exception type; a parser or null
    /// error that escapes the loader fails the test.
    /// </summary>
    private SceneLoadException LoadError(string objects)
    {
        _content.Scene("s", $$"""{ "objects": [ {{objects}} ] }""");
        using var game = _content.NewGame();
        return Assert.Throws<SceneLoadException>(() => game.Context.Content.BuildScene("s", 0));
    }

    public static TheoryData<string, string[]> Damaged => new()
    {
        { """{ "id": "t", "template": "box", "components": [ "Values" ] }""", ["scenes/s.json, object 't', field components", "a component object"] },
        { """{ "id": "t", "template": "box", "components": [ { "type": 3 } ] }""", ["object 't', field type", "found the number 3"] },
        { """{ "id": "a", "components": [ { "type": "Values", "onDone": [ { "target": "@a", "method": 3 } ] } ] }""", ["field onDone[0].method", "found the number 3"] },
        { """{ "id": "a", "components": [ { "type": "Values", "onDone": [ { "target": "@a", "method": "Ping", "component": 3 } ] } ] }""", ["field onDone[0].component", "a component type name"] },
        { """{ "id": "t", "template": "bo\u0007x" }""", ["object 't', field template", "not a valid template name"] },
        { """{ "id": "t", "template": "loop" }""", ["templates/loop.json, object 'again', field template", "places itself (loop > loop)"] },
        { """{ "id": "t", "template": "ping" }""", ["field template", "places itself (ping > pong > ping)"] },
        // Names that find no file are reported where they were asked for, not only in the folder.
        { """{ "id": "t", "template": "nope" }""", ["scenes/s.json, object 't', field template", "no template 'nope'"] },
        { """{ "id": "a", "components": [ { "type": "Values", "_prefab": "$nope" } ] }""", ["scenes/s.json, object 'a', component Values, field _prefab", "no template 'nope'"] },
        { """{ "id": "a", "components": [ { "type": "TuningHolder", "tuning": "slow" } ] }""", ["scenes/s.json, object 'a', component TuningHolder, field tuning", "no asset 'slow'"] },
        // A prototype is not in the scene: an event may not run a method on it.
        { """{ "id": "a", "components": [ { "type": "Values", "onDone": [ { "target": "$box", "method": "Ping" } ] } ] }""", ["field onDone[0].target", "an object of the scene"] },
        // The object's own values of the wrong JSON kind.
        { """{ "id": "a", "name": 3 }""", ["scenes/s.json, object 'a', field name", "expected a text, found the number 3"] },
        { """{ "id": "a", "active": "yes" }""", ["scenes/s.json, object 'a', field active", "expected true or false"] },
        // Places and sizes beyond the world's bound: a pile at x = 1e10 once hung the first frame.
        { """{ "id": "pile", "position": [1e10, 0, 0] }""", ["object 'pile', field position", "within ±100000 units", "1e10"] },
        { """{ "id": "pile", "scale": 9e9 }""", ["object 'pile', field scale", "within ±100000 units"] },
        { """{ "id": "t", "template": "box", "position": [0, 0, -1e6] }""", ["object 't', field position", "within ±100000 units"] },
        { """{ "id": "pile", "components": [ { "type": "BoxCollider", "size": [1, 1, 2e5] } ] }""", ["component BoxCollider, field size", "within ±100000 units"] },
        { """{ "id": "pile", "components": [ { "type": "SphereCollider", "center": [0, -3e9, 0] } ] }""", ["component SphereCollider, field center", "within ±100000 units"] },
        { """{ "id": "pile", "components": [ { "type": "SphereCollider", "radius": 1e7 } ] }""", ["component SphereCollider, field radius", "within ±100000 units"] },
        // Empty entries in lists the game walks without looking for gaps.
        { """{ "id": "a", "components": [ { "type": "Carried", "marks": [null, "@a"] } ] }""", ["component Carried, field marks[0]", "may not have empty entries", "found null"] },
        { """{ "id": "a", "components": [ { "type": "Carried", "peers": ["@a", null] } ] }""", ["field peers[1]", "may not have empty entries"] },
        { """{ "id": "a", "components": [ { "type": "Carried", "legs": [null] } ] }""", ["field legs[0]", "may not have empty entries"] },
        // Values are quoted short and on one line.
        { """{ "id": "a", "tag": "one\ntwo\nthree" }""", ["field tag", "unknown tag 'one two three'"] },
        { """{ "id": "a", "name": "x", "components": [ { "type": "Values", "_count": "{{new string('x', 500)}}" } ] }""".Replace("{{new string('x', 500)}}", new string('x', 500)), ["field _count", "xxx..."] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsOneLinePerProblemNamingTheSpot(string objects, string[] fragments)
    {
        var e = LoadError(objects);
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        // Each row plants one problem and problems are joined by line breaks, so a break here
        // means a second problem or a quoted value that was not flattened.
        Assert.DoesNotContain('\n', e.Message);
        // The 500 letter value would exceed this limit if it were quoted in full.
        Assert.True(e.Message.Length < 300, e.Message);
    }

    /// <summary>
    /// The same null is refused in marks, a List&lt;Transform&gt;, and accepted in gaps, a
    /// List&lt;Transform?&gt;. The question mark in the declaration is the whole difference.
    /// </summary>
    [Fact]
    public void AListThatDeclaresNullableItemsMayHoldEmptyEntries()
    {
        _content.Scene("s", """{ "objects": [ { "id": "a", "components": [ { "type": "Carried", "gaps": [null, "@a"] } ] } ] }""");
        using var game = _content.NewGame();
        var scene = game.Context.Content.BuildScene("s", 0);
        var gaps = scene.Find("a")!.GetComponent<Carried>()!.gaps;
        // The empty entry keeps its place, so the indexes match the file.
        Assert.Equal([null, scene.Find("a")!.Transform], gaps);
    }

    [Fact]
    public void BadJsonIsOneShortLineWithItsPlace()
    {
        _content.Scene("s", "{ \"objects\": [ { \"id\": \"a\", \"name\": \"unclosed }\n" + string.Join("\n", Enumerable.Repeat("  { \"id\": \"more\" },", 300)));
        using var game = _content.NewGame();
        var e = Assert.Throws<SceneLoadException>(() => game.Context.Content.BuildScene("s", 0));
        Assert.StartsWith("scenes/s.json: bad JSON at line 1", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 200, e.Message);
    }

    [Fact]
    public void EveryProblemOfAFileIsReportedAtOnceAndWhatFailedRaisesNoSecondLine()
    {
        // Five problems are planted: the type in "a", the layer, _count and _anchor in "b", and
        // the template in "c". The _peer fields of "b" and "d" point at objects that already have
        // a line, and they must add none.
        var e = LoadError("""
            { "id": "a", "components": [ { "type": "Nope" } ] },
            { "id": "b", "layer": "Water", "components": [ { "type": "Values", "_count": "three", "_peer": "@a", "_anchor": "@gone" } ] },
            { "id": "c", "template": "nope" },
            { "id": "d", "components": [ { "type": "Values", "_peer": "@c", "_speed": 2 } ] }
            """);
        var lines = e.Message.Split('\n');
        // The message is just the problems' own messages, one per line and in the same order.
        Assert.Equal(e.Problems.Select(p => p.Message), lines);
        Assert.All(lines, l => Assert.StartsWith("scenes/s.json, object '", l));
        // Lines are not grouped by object: unknown types, layers and templates come first, then
        // the bad field value, and the unresolved reference last. Assert.Collection also fails on
        // a missing or extra line.
        Assert.Collection(lines,
            l => Assert.Contains("object 'a', component Nope", l),
            l => Assert.Contains("object 'b', field layer", l),
            l => Assert.Contains("object 'c', field template", l),
            l => Assert.Contains("object 'b', component Values, field _count", l),
            l => Assert.Contains("field _anchor: unresolved reference '@gone'", l));
    }

    [Fact]
    public void AFileFullOfMistakesStopsAtTheCap()
    {
        // Eighty objects with a different unknown layer each, so 80 problems, well past the cap of
        // 50.
        var objects = string.Join(",\n", Enumerable.Range(0, 80).Select(i => $$"""{ "id": "o{{i}}", "layer": "Lava{{i}}" }"""));
        var e = LoadError(objects);
        Assert.Equal(50, e.Problems.Count);
        var lines = e.Message.Split('\n');
        // The 50 problems and a closing line, which is part of the message but not of Problems.
        Assert.Equal(51, lines.Length);
        Assert.Equal("scenes/s.json: stopped after 50 problems; mend these and load again", lines[^1]);
    }

    [Fact]
    public void AProblemInATemplateIsReportedOnceHoweverOftenItIsPlaced()
    {
        _content.Template("bent", """{ "id": "bent", "components": [ { "type": "Values", "_count": "x" } ] }""");
        // "bent" is used three times, twice placed and once as a prototype through "$bent", yet
        // gives one line. That line names the template's file, not the scene that asked.
        var e = LoadError("""{ "id": "t1", "template": "bent" }, { "id": "t2", "template": "bent" }, { "id": "a", "components": [ { "type": "Values", "_prefab": "$bent" } ] }""");
        Assert.Equal(["templates/bent.json, object 'bent', component Values, field _count: expected a whole number, found the text \"x\""], e.Message.Split('\n'));
    }

    [Fact]
    public void TemplateFilesAreReadOncePerGame()
    {
        _content.Scene("s", """{ "objects": [ { "id": "t1", "template": "box" }, { "id": "a", "components": [ { "type": "Values", "_prefab": "$box" } ] } ] }""");
        using var game = _content.NewGame();
        var first = game.Context.Content.BuildScene("s", 0);
        // With the file gone, the second build can only succeed from what this game kept of the
        // first read. The scene uses "box" both as a placement and as a prototype, so both ways
        // are covered.
        _content.Delete("templates/box.json");
        var second = game.Context.Content.BuildScene("s", 0);
        // The id "t1/lid" is the placement's id followed by the child's id within the template. It
        // gets the same InstanceId in both builds.
        Assert.Equal(first.FindByFileId("t1/lid")!.InstanceId, second.FindByFileId("t1/lid")!.InstanceId);
        // The prototype is one object for the whole game, not a new one per scene.
        Assert.Same(first.FindByFileId("a")!.GetComponent<Values>()!.Prefab, second.FindByFileId("a")!.GetComponent<Values>()!.Prefab);
    }

    [Fact]
    public void AnAssetIsSharedAndChecked()
    {
        _content.Scene("s", """{ "objects": [ { "id": "a", "components": [ { "type": "TuningHolder", "tuning": "fast" } ] }, { "id": "b", "components": [ { "type": "TuningHolder", "tuning": "fast" } ] } ] }""");
        using var game = _content.NewGame();
        var scene = game.Context.Content.BuildScene("s", 0);
        var a = scene.FindByFileId("a")!.GetComponent<TuningHolder>()!.tuning!;
        // Speed comes from the asset file, while AssetName is the name the scene asked for and
        // does not stand in the JSON.
        Assert.Equal((3f, "fast"), (a.Speed, a.AssetName));
        // Both holders have the same instance, so a value changed through one would show in the
        // other.
        Assert.Same(a, scene.FindByFileId("b")!.GetComponent<TuningHolder>()!.tuning);
    }
}
