using Roadsmith.Game.Checks;
using Roadsmith.Game.Tests.Services;

namespace Roadsmith.Game.Tests.Content;

/// <summary>A road the level counts but that could never finish (nothing to paint, a threshold paint cannot pass, nothing for the paver's ray to hit) is named with what it lacks.</summary>
public sealed class RoadFinishCheckTests
{
    private const string Services = """
        { "id": "services", "components": [ { "type": "VictoryValidator" } ] },
        { "id": "paver", "components": [ { "type": "Paver", "_road": { "value": 256 } } ] }
        """;

    private static string Road(string road = "", string extra = "", string layer = "Road", string collider = """{ "type": "BoxCollider" }, """) => $$"""
        { "id": "r", "layer": "{{layer}}", {{extra}} "components": [ { "type": "PaintableTexture" }, { "type": "ChangeCounter" }, {{collider}}{ "type": "Road"{{road}} } ] }
        """;

    public static TheoryData<string, string[]> Scenes => new()
    {
        { $"{Services}, {Road()}", [] },
        { $"{Services}, {Road(", \"_minPercentage\": 1")}",
            ["scenes/s.json, object 'r', component Road, field _minPercentage: expected a painted share under 1 to finish at, found 1, which paint can never pass"] },
        { $"{Services}, {Road(collider: "")}", ["scenes/s.json, object 'r', component Road: expected a collider for the paver's ray to find, found none"] },
        { $"{Services}, {Road(layer: "Ground")}", ["scenes/s.json, object 'r', component Road: expected the road on a layer the paver's ray looks at, found layer 'Ground'"] },
        { $$"""{{Services}}, { "id": "r", "layer": "Road", "components": [ { "type": "BoxCollider" }, { "type": "Road" } ] }""",
            ["scenes/s.json, object 'r', component Road: expected a PaintableTexture and a ChangeCounter beside the road, found no PaintableTexture and no ChangeCounter, so it can never be finished"] },
        // Only roads the level counts: not one switched off or never shown, but one a zone sells.
        { $"{Services}, {Road(", \"enabled\": false, \"_minPercentage\": 2")}", [] },
        { $"{Services}, {Road(", \"_minPercentage\": 2", "\"active\": false,")}", [] },
        { $$"""{{Services}}, {{Road(", \"_minPercentage\": 2", "\"active\": false,")}}, { "id": "zone", "components": [ { "type": "BuyObject", "_sellingObjects": ["@r"] } ] }""", ["scenes/s.json, object 'r', component Road, field _minPercentage"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryCountedRoadCanFinish(string objects, string[] expected)
    {
        using var content = TestContent.SavingAll();
        content.AddScene("s", $$"""{ "objects": [ {{objects}} ] }""");
        using var game = content.NewGame();
        var found = new RoadFinishCheck().Check(game.Context.Content.BuildScene("s", -1)).Select(e => e.Message).ToList();
        Assert.True(found.Count == expected.Length, "found:\n" + string.Join("\n", found));
        for (int i = 0; i < expected.Length; i++) Assert.True(found[i].StartsWith(expected[i], StringComparison.Ordinal), $"expected a line starting\n{expected[i]}\nfound\n{found[i]}");
    }
}
