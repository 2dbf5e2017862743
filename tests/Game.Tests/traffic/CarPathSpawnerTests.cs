/*
 * Checks when car spawners begin to send out traffic, how often cars appear, and what becomes of
 * cars that reach the end. A test loads roads plus a spawner described by SpawnerJson, paints
 * roads complete with Finish, then advances game time and inspects the cars under the "spawner"
 * object. Load must come before Spawner or SpawnTimes is used, because both look the object up in
 * the loaded scene.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Traffic;

public sealed class CarPathSpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this level is shared by the
    /// helpers of one test but not between tests.
    /// </summary>
    private readonly TrafficLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Looked up afresh on each use, which lets the property work after a test has reloaded or
    /// activated the object. It finds only a CarPathSpawner, so the helper for spawn times asks for
    /// CarSpawnerBase instead.
    /// </summary>
    private CarPathSpawner Spawner => _level.Game.Object("spawner").GetComponent<CarPathSpawner>()!;

    /// <summary>
    /// The list arguments are pasted unchanged between brackets, so an empty string yields an empty
    /// list. The extra fields get their leading comma only when there are some, which keeps the
    /// JSON valid. The "reveal" object starts inactive at scale 2 so that a test can see both its
    /// unlocking and the size it grows to.
    /// </summary>
    private static string SpawnerJson(string roads, string extra = "", string type = "CarPathSpawner", string cars = "\"$car-sedan\"", string paths = TrafficLevel.RoutePath, bool active = true) => $$"""
        { "id": "spawner", "active": {{(active ? "true" : "false")}}, "components": [ { "type": "{{type}}", "_cars": [{{cars}}], "_paths": [{{paths}}],
            "_roadParts": [{{roads}}], "_unlockOnComplete": ["@reveal"]{{(extra.Length > 0 ? ", " + extra : "")}} } ] },
        { "id": "reveal", "active": false, "scale": [2, 2, 2] }
        """;

    /// <summary>The game times at which new cars appeared under the spawner, over <paramref name="seconds"/>.</summary>
    private List<float> SpawnTimes(float seconds)
    {
        var times = new List<float>();
        var spawner = _level.Game.Object("spawner").GetComponent<CarSpawnerBase>()!;
        // Starting from the present count leaves out cars made before the call.
        int spawned = spawner.SpawnedCount;
        for (int i = 0; i < seconds / PavingLevel.Step; i++)
        {
            _level.Paving.Steps(1);
            // Catches up with the counter after each step, so two cars made in one step are
            // recorded as two equal times.
            for (; spawned < spawner.SpawnedCount; spawned++) times.Add(_level.Game.Time.Time);
        }
        return times;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CarsComeOneIntervalApartAfterCompletionAndRandomisingAddsUpToOneMoreDelay(bool randomize)
    {
        _level.Load(3, SpawnerJson("\"@r1\", \"@r3\"", $"\"_randomizeSpawn\": {(randomize ? "true" : "false")}, \"_carsSpawnDelay\": 1.0"));
        _level.Finish("r1");
        // One finished road of two is not enough: three seconds, or three intervals, pass without
        // a car.
        Assert.Empty(SpawnTimes(3f));
        _level.Finish("r3");
        float completed = _level.Game.Time.Time;

        var times = SpawnTimes(12f);
        // The wait from completion to the first car is put in front of the gaps between cars. With
        // completion at 3.0 and cars at 4.0 and 5.0 the list is 1.0, 1.0, so it has as many
        // entries as there were cars.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).Prepend(times[0] - completed).ToList();
        // Even if each interval took the longest 2 seconds, 12 seconds would still hold six cars.
        Assert.True(gaps.Count >= 6, $"only {gaps.Count} cars in 12 s");
        if (!randomize)
        {
            // Time moves in steps of 0.02 s, so a spawn may land a step early or late; the
            // tolerance is just over one step.
            Assert.All(gaps, g => Assert.InRange(g, 1f - 0.021f, 1f + 0.021f));
        }
        else
        {
            Assert.All(gaps, g => Assert.InRange(g, 1f - 0.021f, 2f + 0.021f));
            // The range check alone would also pass for a constant delay, so the spread between
            // the longest and shortest gap has to show that chance is at work.
            Assert.True(gaps.Max() - gaps.Min() > 0.2f, "randomised intervals all came out the same");
        }
    }

    /// <summary>Loads three roads, r2 flagged as not needing completion, and a spawner on <paramref name="roads"/>.</summary>
    private void LoadWithOptionalRoad(string roads, string extra = "")
    {
        _level.Load(3, SpawnerJson(roads, extra));
        Assert.False(_level.Game.Object("r2").GetComponent<Road>()!.needToComplete);
    }

    [Fact]
    public void TheNeedCountLeavesOutRoadsThatNeedNoCompletionAndTrafficStartsWithoutThem()
    {
        LoadWithOptionalRoad("\"@r1\", \"@r2\", \"@r3\"");
        // Three roads are listed but r2 is flagged as optional, which leaves two.
        Assert.Equal(2f, Spawner.RoadPartsNeedCount);
        int reports = 0;
        Spawner.OnRoadCompleted.AddListener(() => reports++);

        _level.Finish("r1");
        _level.Finish("r2");
        // Two roads are finished by now, the same number as the need count. If r2 were counted,
        // the report would come here, one road too early.
        Assert.Equal(0, reports);
        _level.Finish("r3");

        Assert.Equal(1, reports);
        Assert.True(_level.Game.Object("reveal").ActiveSelf);
        // The revealed object grows in over time, so its scale is read only after the growth has
        // ended at the authored 2 and not at 1.
        _level.Game.Seconds(1.1f);
        Assert.Equal(new Vector3(2), _level.Game.Object("reveal").Transform.LocalScale);
    }

    /// <summary>
    /// The need count is zero in three ways: no roads at all, only an optional road, and an
    /// authored zero that stays in force with spawnCars off even though r1 does need completion.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("\"@r2\"", "")]
    [InlineData("\"@r1\"", "\"spawnCars\": false, \"_roadPartsNeedCount\": 0")]
    public void WithNothingToWaitForTheSpawnerStartsOnlyWhenCheckedFromOutside(string roads, string extra)
    {
        LoadWithOptionalRoad(roads, extra);
        Assert.Equal(0f, Spawner.RoadPartsNeedCount);
        _level.Finish("r1");
        _level.Game.Seconds(5f);
        Assert.Empty(_level.CarsUnder("spawner"));
        Assert.Equal(0, Spawner.SpawnRoutines);

        // The finished roads did not start traffic by themselves, but a direct check passes, since
        // zero completed roads already meet a need of zero.
        Spawner.CheckIfRoadCompleted();
        _level.Game.Seconds(5f);
        Assert.NotEmpty(_level.CarsUnder("spawner"));
    }

    [Fact]
    public void EachPassingCheckStartsOneMoreSpawnRoutineDoublingTheTraffic()
    {
        // At 0.5 units a second a car covers at most 10 of the route's 40 units in the 20 seconds
        // of the test, so none vanishes and the number of cars equals the number spawned.
        _level.Load(1, SpawnerJson("\"@r1\"", "\"_randomizeSpawn\": false, \"_carsSpawnDelay\": 1.0, \"_carsSpeed\": 0.5"));
        _level.Finish("r1");
        // Slow cars on a long route: every car made in the test is still driving at the end.
        _level.Game.Seconds(10f);
        int once = _level.CarsUnder("spawner").Count;
        Spawner.CheckIfRoadCompleted();
        _level.Game.Seconds(10f);
        // Taking away the first batch leaves the cars of the second ten seconds alone, when two
        // routines were running side by side.
        int twice = _level.CarsUnder("spawner").Count - once;

        Assert.Equal(2, Spawner.SpawnRoutines);
        Assert.Equal(2 * once, twice);
    }

    [Fact]
    public void ASpawnerMadeAfterItsRoadsFinishedStartsAtOnce()
    {
        // The spawner is inactive while r1 completes, so it must find the finished road when it is
        // switched on instead of being told of it.
        _level.Load(1, SpawnerJson("\"@r1\"", active: false));
        _level.Finish("r1");
        _level.Game.Object("spawner").SetActive(true);
        _level.Paving.Steps(1);

        Assert.Equal(1, Spawner.SpawnRoutines);
        Assert.True(_level.Game.Object("reveal").ActiveSelf);
    }

    [Theory]
    [InlineData("", TrafficLevel.RoutePath)]
    [InlineData("\"$car-sedan\"", "")]
    public void WithoutTemplatesOrRoutesNothingSpawnsAndOneLineSaysWhy(string cars, string paths)
    {
        _level.Load(1, SpawnerJson("\"@r1\"", "\"_carsSpawnDelay\": 0.5", cars: cars, paths: paths));
        _level.Finish("r1");
        _level.Game.Seconds(5f);
        // Calling the spawn method directly adds another attempt to those of the 5 seconds before,
        // and the log must still hold a single warning.
        Spawner.SpawnCar(0);

        Assert.Empty(_level.CarsUnder("spawner"));
        Assert.Equal(0, _level.Game.Context.FailureCount);
        Assert.Single(_level.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("spawns nothing"));
    }

    [Fact]
    public void FollowerCarsGrowInAtTheRouteStartAndStand()
    {
        _level.Load(1, SpawnerJson("\"@r1\"", "\"_randomizeSpawn\": false, \"_carsSpawnDelay\": 1.0", type: "Follower"));
        _level.Finish("r1");
        _level.Game.Seconds(3.2f);

        var cars = _level.CarsUnder("spawner");
        Assert.NotEmpty(cars);
        // Follower cars are given no drive along the route, so they all stay at its start, even
        // the oldest.
        Assert.All(cars, c => Assert.Equal(Vector3.Zero, c.Transform.Position));
        Assert.Equal(Vector3.One, cars[0].Transform.LocalScale);
    }

    [Fact]
    public void CarsThatVanishAreParkedAndSentOutAgainGrowingInFromTheStart()
    {
        _level.Load(1, SpawnerJson("\"@r1\"", "\"_randomizeSpawn\": false, \"_carsSpawnDelay\": 1.0, \"_carsSpeed\": 20"));
        _level.Finish("r1");
        _level.Game.Seconds(12f);

        // 40 units at 20 a second: a car is out for about 2.5 s, so three or four cars serve eleven spawns.
        var all = _level.Game.Object("spawner").GetComponentsInChildren<Car>(includeInactive: true);
        Assert.True(Spawner.SpawnedCount >= 11);
        // A pool that failed to reuse would show at least eleven cars here; inactive ones are
        // included so that parked cars cannot escape the count.
        Assert.InRange(all.Count, 2, 4);
        Assert.True(_level.Game.RunUntil(() => all.Any(c => c.IsParked), 2f));
        var parked = all.First(c => c.IsParked);
        // A parked car is kept instead of destroyed: shrunk to nothing and moved far below the
        // ground.
        Assert.Equal(Vector3.Zero, parked.Transform.LocalScale);
        Assert.True(parked.Transform.Position.Y < -100f);

        // Stops on the first frame in which the car is out again, before it has had time to drive
        // or grow noticeably.
        Assert.True(_level.Game.RunUntil(() => !parked.IsParked, 2f));
        Assert.Equal(Vector3.Zero, parked.Transform.Position);
        Assert.True(parked.Transform.LocalScale.X < 0.5f, "the reused car did not grow in afresh");
        _level.Game.Seconds(0.6f);
        Assert.Equal(Vector3.One, parked.Transform.LocalScale);
        // At 20 units a second the car covers about 12 units in 0.6 s, well past the 5 asked for.
        Assert.True(parked.Transform.Position.Z > 5f, "the reused car does not drive");
    }
}
