/*
 * Writes small build lists, templates and scenes, runs ContentChecker over them and compares the
 * reported problems and summary word for word. A test fills a ContentFolder, opens a game on it
 * and hands the game's context to the checker, together with any rules of its own such as
 * NeedsGoal. The tests that need another build list make their own folder, since the list is given
 * at construction. Probe.Journal is static, so whoever sets it must clear it again.
 */
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.SceneFiles;

/// <summary>The content check loads everything without starting it and lists every problem, one line each.</summary>
[Collection("journal")]
public sealed class ContentCheckerTests : IDisposable
{
    /// <summary>
    /// The list names "gone", which one test leaves out to get a problem and another writes to get
    /// a clean report.
    /// </summary>
    private readonly ContentFolder _content = new(buildList: """{ "scenes": ["good", "gone"] }""");

    public void Dispose() => _content.Dispose();

    /// <summary>A rule of the game's own, here: a scene must hold an object with the id "goal".</summary>
    private sealed class NeedsGoal : ISceneCheck
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// An iterator: nothing here runs, and Seen stays empty, until the caller enumerates the
        /// result. The problem is yielded, not thrown.
        /// </summary>
        public IEnumerable<SceneLoadException> Check(Scene scene)
        {
            Seen.Add(scene.Name);
            if (scene.FindByFileId("goal") is null) yield return new SceneLoadException(scene.File, null, null, null, "there is no goal");
        }
    }

    [Fact]
    public void EveryProblemOfEveryFileIsListedAndNothingStarts()
    {
        // Five problems are planted: the missing "gone", the text count in "bent", two in "bad"
        // and the unbound service in "unbound". "good" has none, but its Probe would write to the
        // journal if it were started.
        _content
            .Template("box", """{ "id": "box", "components": [ { "type": "Values", "_count": 2 } ] }""")
            .Template("bent", """{ "id": "bent", "components": [ { "type": "Values", "_count": "two" } ] }""")
            .Scene("good", """{ "objects": [ { "id": "goal", "template": "box" }, { "id": "p", "components": [ { "type": "Probe", "label": "p" } ] } ] }""")
            .Scene("bad", """{ "objects": [ { "id": "a", "layer": "Lava" }, { "id": "b", "components": [ { "type": "Values", "_on": 1 } ] } ] }""")
            .Scene("unbound", """{ "objects": [ { "id": "goal", "components": [ { "type": "NeedsThing" } ] } ] }""");
        var journal = new List<string>();
        Probe.Journal = journal;
        var rule = new NeedsGoal();
        try
        {
            using var game = _content.NewGame();
            var report = ContentChecker.Check(game.Context, [rule]);
            // The order counts too: the build list first, then templates, then scenes.
            Assert.Equal(
            [
                "build.json, field scenes: the build list names 'gone', but there is no file scenes/gone.json",
                "templates/bent.json, object 'bent', component Values, field _count: expected a whole number, found the text \"two\"",
                "scenes/bad.json, object 'a', field layer: unknown layer 'Lava'; name it in the scene's \"layers\" or in build.json",
                "scenes/bad.json, object 'b', component Values, field _on: expected true or false, found the number 1",
                "scenes/unbound.json, object 'goal', component NeedsThing, field _thing: needs the service ServiceThing, but no installer in the scene binds one",
            ], report.Problems);
            // "bad" is absent because its file did not load, so the rule never got a scene to look
            // at. "unbound" was built and only lacks a service, so it is checked.
            Assert.Equal(["good", "unbound"], rule.Seen);
            // "bad" counts among the 3 scenes although it failed; "gone" has no file and does not.
            Assert.Equal("content: 3 scenes and 2 templates, 5 problems", report.Summary);
            Assert.Empty(journal);
        }
        finally { Probe.Journal = null; }
    }

    [Fact]
    public void CleanContentHasASummaryOnly()
    {
        _content.Template("box", """{ "id": "box" }""")
            .Scene("good", """{ "objects": [ { "id": "goal", "template": "box" } ] }""")
            .Scene("gone", """{ "objects": [ { "id": "goal" } ] }""");
        using var game = _content.NewGame();
        var report = ContentChecker.Check(game.Context, [new NeedsGoal()]);
        Assert.True(report.IsClean, string.Join("\n", report.Problems));
        Assert.Equal("content: 2 scenes and 1 template, no problems", report.Summary);
    }

    /// <summary>
    /// Both ends of the range and the first number beyond each.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(-1, false)]
    [InlineData(32, false)]
    public void BuildListLayerNumbersRunFromZeroToThirtyOne(int number, bool clean)
    {
        using var content = new ContentFolder(buildList: $$"""{ "scenes": ["level"], "layers": { "Road": {{number}} } }""")
            .Scene("level", """{ "objects": [ { "id": "road", "layer": "Road" } ] }""");
        using var game = content.NewGame();
        var report = ContentChecker.Check(game.Context, []);
        // A refused number gives one line only; the scene that uses the layer 'Road' adds none of
        // its own.
        if (clean) Assert.True(report.IsClean, string.Join("\n", report.Problems));
        else Assert.Equal([$"build.json, field layers: layer 'Road' must have a number from 0 to 31, found the number {number}"], report.Problems);
    }

    [Fact]
    public void ABrokenBuildListIsOneProblem()
    {
        // The layer number 40 is out of range as well, yet only the wrong kind of "scenes" is
        // reported.
        using var content = new ContentFolder(buildList: """{ "scenes": "level", "layers": { "Road": 40 } }""");
        using var game = content.NewGame();
        var report = ContentChecker.Check(game.Context, []);
        Assert.Equal(["build.json, field scenes: expected a list of scene names, found the text \"level\""], report.Problems);
    }
}
