/*
 * Checks that a City keeps its buildings at zero scale until its spawner reports the roads
 * complete, then grows them back to their authored sizes. Both tests load the same Town on a level
 * with road r1 and read the sizes through Scales. The second carries one preferences store over
 * two levels to imitate a restart.
 */
using System.Numerics;

namespace Roadsmith.Game.Tests.Traffic;

public sealed class CityTests
{
    /// <summary>
    /// The houses have different scales, so a growth that ended at a common size of 1 would be
    /// noticed on house1.
    /// </summary>
    private const string Town = """
        { "id": "spawner", "components": [ { "type": "CarPathSpawner", "_cars": ["$car-sedan"], "_paths": [ { "start": "@routeStart", "end": "@routeEnd", "path": "@route" } ], "_roadParts": ["@r1"] } ] },
        { "id": "house1", "scale": [2, 3, 2] }, { "id": "house2", "scale": [1, 1, 1] },
        { "id": "city", "components": [ { "type": "City", "_transforms": ["@house1", "@house2"], "_spawner": "@spawner" } ] }
        """;

    private static Vector3[] Scales(TrafficLevel level) =>
        [level.Game.Object("house1").Transform.LocalScale, level.Game.Object("house2").Transform.LocalScale];

    [Fact]
    public void BuildingsAreHiddenFromTheStartAndGrowBackTogetherWhenTheRoadsAreDone()
    {
        using var level = new TrafficLevel();
        level.Load(1, Town);
        level.Game.Seconds(2f);
        Assert.Equal([Vector3.Zero, Vector3.Zero], Scales(level));

        level.Finish("r1");
        level.Game.Seconds(0.25f);
        var half = Scales(level);
        // About halfway through the growth each house is near half its own size: 1.5 of 3 here and
        // 0.5 of 1 below.
        Assert.InRange(half[0].Y, 1.2f, 1.8f);
        Assert.InRange(half[1].Y, 0.4f, 0.6f);
        level.Game.Seconds(0.3f);
        Assert.Equal([new Vector3(2, 3, 2), Vector3.One], Scales(level));

        // A second report replays the growth from full size: nothing changes.
        level.Game.Object("spawner").GetComponent<CarPathSpawner>()!.CheckIfRoadCompleted();
        level.Game.Seconds(0.25f);
        Assert.Equal([new Vector3(2, 3, 2), Vector3.One], Scales(level));
    }

    [Fact]
    public void AfterARestartWithItsRoadsFinishedTheTownGrowsAgain()
    {
        var store = PreferencesStore.InMemory();
        // The first level is disposed before the second one opens, so only the store passes
        // progress on.
        using (var first = new TrafficLevel(store))
        {
            first.Load(1, Town);
            first.Finish("r1");
        }
        using var again = new TrafficLevel(store);
        // No road is painted this time; r1 must come back completed from the store and set off the
        // growth.
        again.Load(1, Town);
        again.Game.Seconds(1f);
        Assert.True(again.Game.Object("r1").GetComponent<Road>()!.IsCompleted);
        Assert.Equal([new Vector3(2, 3, 2), Vector3.One], Scales(again));
        Assert.Equal(1, again.Game.Object("spawner").GetComponent<CarPathSpawner>()!.SpawnRoutines);
    }
}
