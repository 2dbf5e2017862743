/*
 * Feeds small JSON scenes to LevelRoadsCheck and compares the messages it yields, then runs the
 * whole LevelChecks.All set over the shipped content. The string helpers nest into one another:
 * Roads makes road objects, Level wraps them in an object tied to level numbers, and Scenes joins
 * those with a validator and pairs each scene with the expected message, or null for none. The
 * last test switches off the roads of one shipped level part and expects exactly one problem.
 */
using Roadsmith.Game.Checks;
using Roadsmith.Game.Tests.Services;

namespace Roadsmith.Game.Tests.Content;

/// <summary>A level scene whose level has no road to pave could never be won: the content check says so.</summary>
public sealed class LevelRoadsCheckTests
{
    private const string Validator = """{ "id": "services", "components": [ { "type": "VictoryValidator" } ] }""";

    /// <summary>
    /// The levels argument is a run of JSON fields and goes in after the type, while extra lands
    /// before "components" and so must bring its own trailing comma.
    /// </summary>
    private static string Level(string id, string levels, string roads, string extra = "") => $$"""
        { "id": "{{id}}", {{extra}} "components": [ { "type": "LevelDependingObject", {{levels}} } ], "children": [ {{roads}} ] }
        """;

    private const string Road = """{ "id": "ROAD", "components": [ { "type": "Road" } ] }""";

    /// <summary>
    /// The replacement is case-sensitive, so only the id ROAD changes and the type Road stays.
    /// Roads("a", 2) gives ids ar1 and ar2; a different prefix per level keeps ids apart within a
    /// scene.
    /// </summary>
    private static string Roads(string prefix, int n) => string.Join(", ", Enumerable.Range(1, n).Select(i => Road.Replace("ROAD", $"{prefix}r{i}")));

    /// <summary>
    /// In the long list the levels without a road are 1, 6-8, 10, 12, 14, 16, 18, 20, 22, 24 and
    /// 26. A run counts as one entry, eight entries are written out, and 22, 24 and 26 become "3
    /// more".
    /// </summary>
    public static TheoryData<string, string?> Scenes => new()
    {
        { $"{Validator}, {Level("l1", "\"_levels\": [1, 3]", Roads("a", 2))}, {Level("l2", "\"_levels\": [2, 4]", Roads("b", 1))}", null },
        { $"{Validator}, {Level("l1", "\"_levels\": [1, 3]", Roads("a", 2))}, {Level("l2", "\"_levels\": [2, 4]", "")}", "levels 2, 4 have no road to pave" },
        { $"{Validator}, {Level("l1", "\"_levels\": [1, 2, 3, 4, 6]", Roads("a", 1))}, {Level("l2", "\"_levels\": [5, 7]", "")}", "levels 5, 7 have" },
        // A road is counted only where it would be enabled: its component on, its object and every parent active.
        { $"{Validator}, {Level("l1", "\"_levels\": [1]", """{ "id": "r", "components": [ { "type": "Road", "enabled": false } ] }""")}", "level 1 has no road to pave, so it could never be won" },
        { $"{Validator}, {Level("l1", "\"_levels\": [1]", Roads("a", 1), "\"active\": false,")}", "level 1 has" },
        { $$"""{{Validator}}, { "id": "off", "active": false, "children": [ {{Roads("a", 1)}} ] }""", "level 1 has" },
        // Exclusions count too, and levels run from 1 to the last one any list names.
        { $"{Validator}, {Level("l1", "\"_enableInclude\": false, \"_enableExclude\": true, \"_excludeLevels\": [3]", Roads("a", 1))}", "level 3 has" },
        { $"{Validator}, {Level("l1", "\"_levels\": [2, 3, 4, 5, 9, 11, 13, 15, 17, 19, 21, 23, 25, 27]", Roads("a", 1))}", "levels 1, 6-8, 10, 12, 14, 16, 18, 20 and 3 more have" },
        // Without levels, the one level is the whole scene; without a validator there is nothing to win.
        { $"{Validator}, {Roads("a", 1)}", null },
        { Validator, "level 1 has" },
        { """{ "id": "plain" }""", null },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryLevelNeedsARoad(string objects, string? problem)
    {
        using var content = TestContent.SavingAll();
        content.AddScene("s", $$"""{ "objects": [ {{objects}} ] }""");
        using var game = content.NewGame();
        var found = new LevelRoadsCheck().Check(game.Context.Content.BuildScene("s", -1)).Select(e => e.Message).ToList();
        // Assert.Single also proves that several bare levels share one message, and it makes
        // found[0] below exist.
        if (problem is null) Assert.Empty(found);
        else Assert.Contains(problem, Assert.Single(found));
        if (problem != null) Assert.StartsWith("scenes/s.json, object 'services', component VictoryValidator: ", found[0]);
    }

    [Fact]
    public void TheShippedContentPassesTheCheck()
    {
        using var game = new Roadsmith.Platform.Testing.TestGame(componentAssemblies: GameAssembly.Instance);
        var report = ContentChecker.Check(game.Context, LevelChecks.All);
        Assert.True(report.IsClean, string.Join("\n", report.Problems));
        // The minimum counts keep a report over little or no content from passing as clean.
        Assert.True(report.Scenes >= 3 && report.Templates >= 10, report.Summary);
    }

    [Fact]
    public void ALevelPartWithoutRoadsIsFoundInTheShippedLevelScene()
    {
        using var game = new Roadsmith.Platform.Testing.TestGame(componentAssemblies: GameAssembly.Instance);
        string part = File.ReadAllText(Path.Combine(game.Context.Content.Root, "scenes", "level", "level2.json"));
        // The match is on exact text, spacing included. If the part spelled its roads differently
        // nothing would be switched off, and the expected problem below would be missing.
        game.Context.Content.Replace("scenes/level/level2.json", part.Replace("\"type\": \"Road\"", "\"type\": \"Road\", \"enabled\": false"));
        var report = ContentChecker.Check(game.Context, LevelChecks.All);
        Assert.Equal(["scenes/level.json, object 'services', component VictoryValidator: level 2 has no road to pave, so it could never be won"], report.Problems);
    }
}
