using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Resources;

/// <summary>
/// Scenes for the resource tests: the upgrade container service, a worker "worker" with hands, a
/// kinematic body and a solid collider standing far from everything, then the objects under test.
/// Frames are one physics step long, so every frame runs exactly one step.
/// </summary>
public static class ResourceScene
{
    public const float Step = GameTime.PhysicsStep;
    public static readonly Vector3 Away = new(0f, 0f, -40f);

    public static string With(string objects, int handsMax = 10, string worker = "worker") => $$"""
        { "objects": [
          { "id": "services", "components": [
            { "type": "UpgradeContainer", "_savePrefix": "up.", "_upgradeNames": ["Speed", "Factory"], "_upgradePrices": [10, 20, 40], "_maxLevel": 5 },
            { "type": "UpgradeContainerInstaller", "_instance": "@services" } ] },
          {{Worker(worker, handsMax)}},
          {{objects}} ] }
        """;

    /// <summary>A worker body with hands of room <paramref name="handsMax"/>, standing away from the zones.</summary>
    public static string Worker(string id, int handsMax) => $$"""
        { "id": "{{id}}", "name": "{{id}}", "layer": "Player", "position": [0, 0, -40], "components": [
          { "type": "Rigidbody", "isKinematic": true },
          { "type": "BoxCollider", "center": [0, 0.9, 0], "size": [0.6, 1.8, 0.6] },
          { "type": "Hands", "_maxCount": {{handsMax}}, "_holdPosition": "@{{id}}Hold" } ],
          "children": [ { "id": "{{id}}Hold", "position": [0, 1, 0.4] } ] }
        """;

    public static TestGame NewGame() => new(componentAssemblies: [GameAssembly.Instance, typeof(ResourceScene).Assembly]) { FrameTime = Step };

    /// <summary>Puts the object at <paramref name="position"/>; the next physics step reports what it entered or left.</summary>
    public static void Place(this TestGame game, string id, Vector3 position) => game.Object(id).Transform.Position = position;

    /// <summary>A fresh asphalt block, cloned from the game's own template, far from everything.</summary>
    public static IStack NewAsphalt(this TestGame game)
    {
        var template = game.Context.Content.Template("res-asphalt");
        return game.Context.Instantiate(template, new Vector3(0f, 0f, 80f), Quaternion.Identity).GetComponent<IStack>()!;
    }

    /// <summary>Fills the worker's hands with <paramref name="count"/> fresh blocks.</summary>
    public static Hands GiveAsphalt(this TestGame game, int count, string worker = "worker")
    {
        var hands = game.Object(worker).GetComponent<Hands>()!;
        for (int i = 0; i < count; i++) Assert.True(hands.TakeItem(game.NewAsphalt()));
        return hands;
    }

    /// <summary>Game time, in seconds, of each change of the hands' count from now on.</summary>
    public static List<(float Time, int Count)> RecordCounts(this TestGame game, Hands hands)
    {
        var log = new List<(float, int)>();
        hands.onItemsCountChange += n => log.Add((game.Time.Time, n));
        return log;
    }

    public static int LiveCount<T>(this TestGame game) where T : Component
    {
        int n = 0;
        foreach (var c in game.Scene.FindAll<T>())
            if (!c.Object.IsDestroyed) n++;
        return n;
    }
}
