using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Traffic;

/// <summary>
/// A paving level for traffic tests: the worker, roads "r1".."rN" side by side that a test can finish
/// at once, and a straight route "route" along z from (0, 0, 0) to (0, 0, 40) whose end is "routeEnd".
/// </summary>
public sealed class TrafficLevel : IDisposable
{
    public TrafficLevel(IPreferencesStore? store = null) => Paving = new PavingLevel(store: store);

    public PavingLevel Paving { get; }
    public TestGame Game => Paving.Game;

    public static string Roads(int count)
    {
        var roads = new List<string>();
        for (int i = 1; i <= count; i++) roads.Add(PavingLevel.RoadAt("r" + i, 20 + 4 * i, 0, recount: 0));
        // r2 stands for a road that the spawners do not wait for.
        if (count >= 2) roads[1] = roads[1].Replace("\"_completedRoad\": \"@r2Done\"", "\"_completedRoad\": \"@r2Done\", \"needToComplete\": false");
        return string.Join(", ", roads);
    }

    public const string Route = """
        { "id": "routeStart", "position": [0, 0, 0] },
        { "id": "routeEnd", "position": [0, 0, 40] },
        { "id": "route", "components": [ { "type": "BezierPath", "points": [[0, 0, 0], [0, 0, 13], [0, 0, 27], [0, 0, 40]] } ] }
        """;

    public const string RoutePath = """{ "start": "@routeStart", "end": "@routeEnd", "path": "@route" }""";

    /// <summary>Loads the worker far from everything, <paramref name="roads"/> roads and the route, then <paramref name="objects"/>.</summary>
    public void Load(int roads, string objects)
    {
        var parts = new List<string> { PavingLevel.WorkerAt(-30, -30) };
        if (roads > 0) parts.Add(Roads(roads));
        parts.Add(Route);
        if (objects.Length > 0) parts.Add(objects);
        Paving.Load(string.Join(", ", parts));
    }

    /// <summary>Paints road <paramref name="id"/> whole and runs a step so that it reports its completion.</summary>
    public void Finish(string id)
    {
        var road = Game.Object(id);
        var texture = road.GetComponent<PaintableTexture>()!;
        texture.FillRect(0, 0, texture.Width, texture.Height, PavingLevel.Paint);
        Paving.Steps(1);
        Assert.True(road.GetComponent<Road>()!.IsCompleted, $"road {id} did not complete");
    }

    /// <summary>The cars alive below <paramref name="parentId"/>.</summary>
    public List<Car> CarsUnder(string parentId) =>
        Game.Object(parentId).GetComponentsInChildren<Car>().Where(c => !c.Object.IsDestroyPending && !c.IsParked).ToList();

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public void Dispose() => Paving.Dispose();
}
