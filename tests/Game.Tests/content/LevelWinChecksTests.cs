/*
 * Checks that LevelVictoryCheck and LevelAsphaltCheck report levels whose win could not be shown
 * or whose roads could not be paved. The string helpers build JSON objects, the two data tables
 * join them into scenes, Problems builds a scene and collects the messages, and AssertProblems
 * compares them in order by their beginnings. The last theory works on shipped level parts
 * instead: it makes one text edit in a part and expects the full set of checks to report that
 * fault and nothing else.
 */
using Roadsmith.Game.Checks;
using Roadsmith.Game.Tests.Services;

namespace Roadsmith.Game.Tests.Content;

/// <summary>
/// The content check finds a level that could never be won or never show its win: no victory viewpoint,
/// no win panel there to show, a panel that cannot show, or roads without any asphalt to pave them with.
/// </summary>
public sealed class LevelWinChecksTests
{
    private const string Panel = """
        { "id": "win", "components": [ { "type": "CanvasGroup" }, { "type": "WinPanel", "_group": "@win", "next": "@next" } ],
          "children": [ { "id": "next", "components": [ { "type": "Button" } ] } ] }
        """;

    private static string Services(string validator = "") => $$"""{ "id": "services", "components": [ { "type": "VictoryValidator"{{validator}} } ] }""";

    /// <summary>
    /// Here extra stands before "components" and must end with a comma, the reverse of the
    /// fragments that Services and Viewpoint take.
    /// </summary>
    private static string Level(int n, string children, string extra = "") =>
        $$"""{ "id": "l{{n}}", {{extra}} "components": [ { "type": "LevelDependingObject", "_levels": [{{n}}] } ], "children": [ {{children}} ] }""";

    /// <summary>
    /// Passing fields replaces the default instead of adding to it. That is why the switched-off
    /// viewpoint in the table repeats _winPanel, and why an empty string gives a viewpoint that
    /// names no panel.
    /// </summary>
    private static string Viewpoint(int n, string fields = ", \"_winPanel\": \"@win\"") => $$"""{ "id": "v{{n}}", "components": [ { "type": "CameraFinishPoint"{{fields}} } ] }""";

    private static string Road(int n, string extra = "") => $$"""{ "id": "r{{n}}", {{extra}} "components": [ { "type": "Road" } ] }""";

    private const string Pile = """{ "id": "pile", "components": [ { "type": "Supplier" } ] }""";

    /// <summary>
    /// The content and the game are disposed on return, so the messages are turned into a list of
    /// strings while both still exist.
    /// </summary>
    private static List<string> Problems(ISceneCheck check, string objects)
    {
        using var content = TestContent.SavingAll();
        content.AddScene("s", $$"""{ "objects": [ {{objects}} ] }""");
        using var game = content.NewGame();
        return check.Check(game.Context.Content.BuildScene("s", -1)).Select(e => e.Message).ToList();
    }

    private static void AssertProblems(List<string> found, string[] expected)
    {
        // Counts are compared first, which reports surplus or missing problems with the full list
        // and keeps the loop below from indexing past the end of found.
        Assert.True(found.Count == expected.Length, "found:\n" + string.Join("\n", found));
        // Only the beginning has to match, so a row may stop early, as "level 1 has roads but no
        // asphalt" does. The order of the messages matters.
        for (int i = 0; i < expected.Length; i++) Assert.True(found[i].StartsWith(expected[i], StringComparison.Ordinal), $"expected a line starting\n{expected[i]}\nfound\n{found[i]}");
    }

    public static TheoryData<string, string[]> VictoryScenes => new()
    {
        { $"{Services()}, {Panel}, {Level(1, Viewpoint(1))}, {Level(2, Viewpoint(2))}", [] },
        { $"{Services()}, {Panel}, {Level(1, Viewpoint(1))}, {Level(2, "")}",
            ["scenes/s.json, object 'services', component VictoryValidator: level 2 has no victory viewpoint (an enabled CameraFinishPoint), so it never shows the win panel"] },
        // A viewpoint counts only where it would run: its component on, its object and parents active.
        { $$"""{{Services()}}, {{Panel}}, {{Level(1, Viewpoint(1, ", \"enabled\": false, \"_winPanel\": \"@win\""))}}, {{Level(2, Viewpoint(2), "\"active\": false,")}}, {{Level(3, Viewpoint(3))}}""",
            ["scenes/s.json, object 'services', component VictoryValidator: levels 1-2 have no victory viewpoint (an enabled CameraFinishPoint), so they never show the win panel"] },
        // A validator that shows the panel itself still wants the shot.
        { $"{Services(", \"_winPanel\": \"@win\"")}, {Panel}", ["scenes/s.json, object 'services', component VictoryValidator: level 1 has no victory viewpoint (an enabled CameraFinishPoint), so the camera never flies"] },
        // The panel shows when the viewpoint or the validator names one that is there at the level.
        { $"{Services()}, {Panel}, {Viewpoint(1, "")}",
            ["scenes/s.json, object 'v1', component CameraFinishPoint, field _winPanel: expected a win panel that is there at level 1, found none (and the validator shows none), so level 1 never shows a win panel"] },
        { $"{Services()}, {Level(1, Viewpoint(1))}, {Level(2, Viewpoint(2) + ", " + Panel)}, {Level(3, Viewpoint(3))}",
            ["scenes/s.json, object 'v1', component CameraFinishPoint, field _winPanel: expected a win panel that is there at levels 1, 3, found 'win', which is not"] },
        { $"{Services(", \"_winPanel\": \"@win\"")}, {Panel}, {Viewpoint(1, "")}", [] },
        // A panel without its group or its button fails as it shows.
        { $$"""{{Services()}}, {{Viewpoint(1)}}, { "id": "win", "components": [ { "type": "WinPanel" } ] }""",
            ["scenes/s.json, object 'win', component WinPanel, field _group: expected the canvas group", "scenes/s.json, object 'win', component WinPanel, field next: expected the button"] },
        { """{ "id": "plain", "components": [ { "type": "CameraFinishPoint" } ] }""", [] },
    };

    [Theory]
    [MemberData(nameof(VictoryScenes))]
    public void EveryLevelCanShowItsWin(string objects, string[] expected) => AssertProblems(Problems(new LevelVictoryCheck(), objects), expected);

    /// <summary>
    /// A pile outside the level objects serves both levels of the first row. Moved into level 1 it
    /// no longer helps level 2, which is reported, while level 3 stays out of the message because
    /// it has no road that needs asphalt.
    /// </summary>
    public static TheoryData<string, string[]> AsphaltScenes => new()
    {
        { $"{Services()}, {Pile}, {Level(1, Road(1))}, {Level(2, Road(2))}", [] },
        { $"{Services()}, {Level(1, Road(1) + ", " + Pile)}, {Level(2, Road(2))}, {Level(3, "")}",
            ["scenes/s.json, object 'services', component VictoryValidator: level 2 has roads but no asphalt source (a Supplier or a Factory, there from the start or sold by a zone), so its roads could never be paved"] },
        // A plant that a zone of the level sells counts; one that nothing brings in does not, nor does a switched-off pile.
        { $$"""{{Services()}}, {{Level(1, Road(1) + """, { "id": "plant", "active": false, "components": [ { "type": "Factory" } ] }, { "id": "zone", "components": [ { "type": "BuyObject", "_sellingObjects": ["@plant"] } ] }""")}}""", [] },
        { $$"""{{Services()}}, {{Level(1, Road(1) + """, { "id": "plant", "active": false, "components": [ { "type": "Factory" } ] }""")}}""", ["scenes/s.json, object 'services', component VictoryValidator: level 1 has roads but no asphalt"] },
        { $$"""{{Services()}}, {{Level(1, Road(1) + """, { "id": "pile", "components": [ { "type": "Supplier", "enabled": false } ] }""")}}""", ["scenes/s.json, object 'services', component VictoryValidator: level 1 has roads but no asphalt"] },
        // Roads a zone sells need asphalt too.
        { $$"""{{Services()}}, {{Level(1, Road(1, "\"active\": false,") + """, { "id": "zone", "components": [ { "type": "BuyObject", "_sellingObjects": ["@r1"] } ] }""")}}""", ["scenes/s.json, object 'services', component VictoryValidator: level 1 has roads but no asphalt"] },
    };

    [Theory]
    [MemberData(nameof(AsphaltScenes))]
    public void EveryLevelWithRoadsHasAsphalt(string objects, string[] expected) => AssertProblems(Problems(new LevelAsphaltCheck(), objects), expected);

    /// <summary>
    /// The three edits each break a different rule: the viewpoint becomes a Billboard, the supply
    /// pile loses its template, and a tree moves from z 40.5 to 44, onto road l5w1. The expected
    /// paths name scenes/level.json although the edit is made in a part under scenes/level.
    /// </summary>
    [Theory]
    [InlineData("level4", "{\"type\": \"CameraFinishPoint\", \"_time\": 2, \"_winPanel\": \"@winPanel\"}", "{\"type\": \"Billboard\"}",
        "scenes/level.json, object 'services', component VictoryValidator: level 4 has no victory viewpoint (an enabled CameraFinishPoint), so it never shows the win panel")]
    [InlineData("level1", "\"template\": \"res-supply-pile\",", "",
        "scenes/level.json, object 'services', component VictoryValidator: level 1 has roads but no asphalt source (a Supplier or a Factory, there from the start or sold by a zone), so its roads could never be paved")]
    [InlineData("level5", "\"id\": \"l5tree2\", \"template\": \"tree\", \"position\": [-36, 0, 40.5]", "\"id\": \"l5tree2\", \"template\": \"tree\", \"position\": [-36, 0, 44]",
        "scenes/level.json, object 'l5tree2', field position: expected scenery clear of road 'l5w1', found it standing on it at (-36, 0, 44)")]
    public void AFaultInAShippedLevelPartIsFound(string part, string from, string to, string expected)
    {
        using var game = new Roadsmith.Platform.Testing.TestGame(componentAssemblies: GameAssembly.Instance);
        string text = File.ReadAllText(Path.Combine(game.Context.Content.Root, "scenes", "level", part + ".json"));
        // Replace returns the text unchanged when nothing matches. This assertion tells an edit
        // that no longer fits the shipped file from a check that failed to notice the fault.
        Assert.Contains(from, text);
        game.Context.Content.Replace($"scenes/level/{part}.json", text.Replace(from, to));
        var report = ContentChecker.Check(game.Context, LevelChecks.All);
        // The whole list is compared, so a fault that also sets off another check in
        // LevelChecks.All fails the test.
        Assert.Equal([expected], report.Problems);
    }
}
