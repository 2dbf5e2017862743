using Roadsmith.Game.Checks;
using Roadsmith.Game.Tests.Services;

namespace Roadsmith.Game.Tests.Content;

/// <summary>
/// Scenery standing on a road or in a buy zone hides the paving or the price: the content check names it,
/// by what it stands on, and lets pass what only overhangs, lies flat, belongs to another level or is not scenery.
/// </summary>
public sealed class SceneryOffRoadsCheckTests
{
    private const string Validator = """{ "id": "services", "components": [ { "type": "VictoryValidator" } ] }""";

    // A road 4 wide along z from -10 to 10, at x 0; turned, it runs along x.
    private static string Road(string turn = "0") =>
        $$"""{ "id": "road", "position": [0, 0.05, 0], "rotation": [0, {{turn}}, 0], "scale": [4, 0.1, 20], "components": [ { "type": "BoxCollider" }, { "type": "Road" } ] }""";

    // A trunk on the ground under a crown 1.6 wide, like the tree template.
    private static string Tree(string at, string levels = "") => $$"""
        { "id": "tree", "position": [{{at}}], {{levels}} "children": [
            { "id": "trunk", "position": [0, 0.55, 0], "scale": [0.26, 1.1, 0.26], "components": [ { "type": "MeshRenderer", "mesh": "Cylinder" } ] },
            { "id": "crown", "position": [0, 1.6, 0], "scale": [1.6, 1.2, 1.6], "components": [ { "type": "MeshRenderer", "mesh": "Sphere" } ] } ] }
        """;

    private const string Zone = """
        { "id": "zone", "position": [10, 0, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.5, 0], "size": [3, 1, 3] }, { "type": "BuyObject" } ] }
        """;

    private const string House = """
        { "id": "house", "position": [11, 0, 1], "rotation": [0, 45, 0], "components": [ { "type": "BoxCollider", "center": [0, 1, 0], "size": [2.4, 2, 2.4] } ],
          "children": [ { "id": "walls", "position": [0, 0.9, 0], "scale": [2.2, 1.8, 2.2], "components": [ { "type": "MeshRenderer", "mesh": "Cube" } ] } ] }
        """;

    private static string OnLevel(int level, string child) => $$"""{ "id": "l{{level}}", "components": [ { "type": "LevelDependingObject", "_levels": [{{level}}] } ], "children": [ {{child}} ] }""";

    public static TheoryData<string, string?> Scenes => new()
    {
        { $"{Validator}, {Road()}, {Tree("1.5, 0, 4")}", "scenes/s.json, object 'tree', field position: expected scenery clear of road 'road', found it standing on it at (1.5, 0, 4)" },
        { $"{Validator}, {Road("90")}, {Tree("6, 0, -1.5")}", "object 'tree', field position: expected scenery clear of road 'road'" },
        { $"{Validator}, {Zone}, {House}", "object 'house', field position: expected scenery clear of buy zone 'zone', found it standing on it at (11, 0, 1)" },
        // Beside the road its trunk is clear, though the crown reaches over the edge.
        { $"{Validator}, {Road()}, {Tree("2.4, 0, 4")}", null },
        { $"{Validator}, {Road("90")}, {Tree("6, 0, 2.4")}", null },
        // A road at an angle, as in a bend: what stands in the corner of the box round it is beside it.
        { $"{Validator}, {Road("45")}, {Tree("4, 0, 4")}", "object 'tree', field position: expected scenery clear of road 'road'" },
        { $"{Validator}, {Road("45")}, {Tree("5, 0, -5")}", null },
        // Markings lie flat on the road; the standing look of something that works (a pile) is in the way like scenery.
        { $$"""{{Validator}}, {{Road()}}, { "id": "line", "position": [0, 0.12, 0], "scale": [0.15, 0.02, 20], "components": [ { "type": "MeshRenderer", "mesh": "Cube" } ] }""", null },
        { $$"""{{Validator}}, {{Road()}}, { "id": "pile", "components": [ { "type": "Supplier" } ], "children": [ { "id": "heap", "position": [0, 0.5, 0], "components": [ { "type": "MeshRenderer", "mesh": "Cube" } ] } ] }""", "object 'heap', field position: expected scenery clear of road 'road'" },
        // Only what shares a level with the road counts.
        { $"{Validator}, {OnLevel(1, Road())}, {OnLevel(2, Tree("0, 0, 0"))}", null },
        { $"{Validator}, {OnLevel(1, Road())}, {Tree("0, 0, 0", "\"active\": false,")}, {OnLevel(2, "")}", "object 'tree'" },
        { $"{Road()}, {Tree("0, 0, 0")}", null },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SceneryOnARoadOrInAZoneIsFound(string objects, string? problem)
    {
        using var content = TestContent.SavingAll();
        content.AddScene("s", $$"""{ "objects": [ {{objects}} ] }""");
        using var game = content.NewGame();
        var found = new SceneryOffRoadsCheck().Check(game.Context.Content.BuildScene("s", -1)).Select(e => e.Message).ToList();
        if (problem is null) Assert.True(found.Count == 0, string.Join("\n", found));
        else Assert.Contains(problem, Assert.Single(found));
    }
}
