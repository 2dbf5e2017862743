/*
 * Checks a toll road on which cars queue along two lanes of tiles and pay at the third tile of
 * each. Load writes the scene as JSON: the tiles, the lane heads where cars appear, optional
 * movers that drive the cars, and the road that traffic may have to wait for. Some tests set cars
 * on tiles by hand to isolate payment and room checks. Others run the level step by step and
 * follow the cars under the heads. Distances and times in the assertions follow from the layout in
 * Load, so the two must change together.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Traffic;

public sealed class TollRoadTests : IDisposable
{
    private readonly TrafficLevel _level = new();

    public void Dispose() => _level.Dispose();

    private RoadWithCarsQueues Toll => _level.Game.Object("toll").GetComponent<RoadWithCarsQueues>()!;
    private Wallet Wallet => _level.Paving.Wallet;
    private RoadTile Tile(string id) => _level.Game.Object(id).GetComponent<RoadTile>()!;

    /// <summary>
    /// A toll road on r1 with two lanes of <paramref name="tiles"/> tiles 3 apart along z (x = 2 and x = -2), the third
    /// tile of each paying; lane heads "head0" and "head1" carry a <see cref="TollLane"/> when <paramref name="movers"/> is set.
    /// </summary>
    private void Load(int tiles = 4, bool movers = false, bool waitForRoads = true, string extra = "", bool barrier = false)
    {
        // Tile i stands at z = 3 * (i + 1), so four tiles lie at 3, 6, 9 and 12 and the paying
        // one, i = 2, is at z = 9. With only two tiles a lane has no paying tile. The barrier is
        // wired to all tiles of lane 0, free ones included.
        string Lane(int lane, float x)
        {
            var objects = new List<string>();
            for (int i = 0; i < tiles; i++)
                objects.Add($$"""{ "id": "t{{lane}}{{i}}", "position": [{{PavingLevel.F(x)}}, 0, {{3 * (i + 1)}}], "components": [ { "type": "RoadTile", "needToPay": {{(i == 2 ? "true" : "false")}}, "_particlesPool": "@moneyPool"{{(barrier && lane == 0 ? ", \"_barrier\": \"@barrier\"" : "")}} } ] }""");
            return string.Join(", ", objects);
        }
        string Ids(int lane) => string.Join(", ", Enumerable.Range(0, tiles).Select(i => $"\"@t{lane}{i}\""));
        // The return lane is listed from its far end, "t13" to "t10", so that the road has to turn
        // the list round itself.
        string IdsBack(int lane) => string.Join(", ", Enumerable.Range(0, tiles).Reverse().Select(i => $"\"@t{lane}{i}\""));
        // Movers get the tiles in driving order for both lanes, unlike the road's own list for
        // lane 1. Without movers the heads are bare positions and spawned cars stay where they
        // appear.
        string Mover(int lane) => movers ? $$""", "components": [ { "type": "TollLane", "_tiles": [{{Ids(lane)}}], "_exit": "@exit{{lane}}", "_speed": 12 } ]""" : "";
        // The first argument asks for one paved road, "r1", which "_roadParts" below refers to.
        // "plaza" starts inactive so that a test can see it being unlocked.
        _level.Load(1, $$"""
            {{Lane(0, 2)}}, {{Lane(1, -2)}},
            { "id": "head0", "position": [2, 0, 0]{{Mover(0)}} },
            { "id": "head1", "position": [-2, 0, 0]{{Mover(1)}} },
            { "id": "exit0", "position": [2, 0, 30] }, { "id": "exit1", "position": [-2, 0, 30] },
            { "id": "plaza", "active": false },
            { "id": "barrier", "components": [ { "type": "Animator" } ] },
            { "id": "toll", "components": [ { "type": "RoadWithCarsQueues", "_cars": ["$car-sedan"], "_carsSpawnDelay": 0.5,
                "_paths": [ { "start": "@head0", "end": "@exit0", "path": "@route" }, { "start": "@head1", "end": "@exit1", "path": "@route" } ],
                "_roadTilesTo": [{{Ids(0)}}], "_roadTilesFrom": [{{IdsBack(1)}}],
                "_unlockOnComplete": ["@plaza"], "_spawnOnFullReady": {{(waitForRoads ? "true" : "false")}}, "_roadParts": ["@r1"]{{extra}} } ] }
            """);
    }

    [Fact]
    public void ThePayingTilePaysTenForEveryCarSetOnItAndNothingForNoneOrOnAFreeTile()
    {
        Load();
        var car = _level.Game.Context.Instantiate(_level.Game.Context.Content.Template("car-sedan").GetComponent<Car>()!);
        // The first tile is free and adds nothing. The same car set twice on the paying tile pays
        // 10 each time, and the null only empties the tile, which leaves 20.
        Tile("t00").SetCar(car);
        Assert.Equal(0, Wallet.MoneyValue);
        Tile("t02").SetCar(car);
        Tile("t02").SetCar(car);
        Tile("t02").SetCar(null);
        Assert.Equal(20, Wallet.MoneyValue);
        Assert.True(Tile("t02").IsEmpty());
    }

    [Fact]
    public void APayingTileLiftsItsBarrierAndShowsItsIndicatorAboveIt()
    {
        Load(barrier: true);
        var car = _level.Game.Context.Instantiate(_level.Game.Context.Content.Template("car-sedan").GetComponent<Car>()!);
        var barrier = _level.Game.Object("barrier").GetComponent<Animator>()!;
        // ToList takes the positions now. A lazy query would run after the payment and no longer
        // tell the moved indicator from the parked ones.
        var parked = _level.Game.Scene.FindAll<MoneyParticle>().Select(p => p.Transform.Position).ToList();

        // This tile has the same barrier wired but does not pay, so the trigger must stay unset.
        Tile("t01").SetCar(car);
        Assert.False(barrier.GetTrigger("Pay"));
        Tile("t02").SetCar(car);

        Assert.True(barrier.GetTrigger("Pay"));
        var shown = Assert.Single(_level.Game.Scene.FindAll<MoneyParticle>(), p => !parked.Contains(p.Transform.Position));
        // The paying tile is at (2, 0, 9), so the indicator belongs at (2, 1.5, 9).
        Assert.Equal(Tile("t02").Transform.Position + new Vector3(0, 1.5f, 0), shown.Transform.Position);
    }

    /// <summary>
    /// The numbers are tile indices from 0: a car on 1 or 2 blocks the lane, one on 0 or 3 does
    /// not, and switching off 1 or 2 blocks it as well.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(0, null, true)]
    [InlineData(1, null, false)]
    [InlineData(2, null, false)]
    [InlineData(3, null, true)]
    [InlineData(null, 1, false)]
    [InlineData(null, 2, false)]
    public void ALaneHasRoomOnlyWhileItsSecondAndThirdTilesAreFreeAndActive(int? occupied, int? inactive, bool room)
    {
        Load();
        var car = _level.Game.Context.Instantiate(_level.Game.Context.Content.Template("car-sedan").GetComponent<Car>()!);
        // Writes the field directly instead of calling SetCar, so the tile is occupied without a
        // payment.
        if (occupied is { } o) Tile($"t0{o}")._currentCar = car;
        if (inactive is { } i) _level.Game.Object($"t0{i}").SetActive(false);
        Assert.Equal(room, Toll.HasRoom(0));
        // Lane 1 is untouched, which shows that each lane is judged by its own tiles.
        Assert.True(Toll.HasRoom(1));
    }

    [Fact]
    public void TheReturnLaneCountsFromTheEndOfItsSceneList()
    {
        Load();
        Assert.Equal(["t10", "t11", "t12", "t13"], Toll.Lane(1).Select(t => t.Object.FileId));
    }

    [Fact]
    public void TrafficWaitsForTheRoadsThenCarsQueueThroughTheBoothsAndEachPaysOnce()
    {
        Load(movers: true);
        // Cars come at most a second apart, so three seconds would have been enough for some to
        // appear if the traffic did not wait.
        _level.Game.Seconds(3f);
        Assert.Equal(0, _level.CarsUnder("head0").Count + _level.CarsUnder("head1").Count);
        _level.Finish("r1");
        Assert.True(_level.Game.Object("plaza").ActiveSelf);

        int made = 0;
        var seen = new HashSet<Car>();
        // 20 seconds at 50 steps a second.
        for (int i = 0; i < 20 * 50; i++)
        {
            _level.Paving.Steps(1);
            foreach (var head in new[] { "head0", "head1" })
                foreach (var car in _level.Game.Object(head).GetComponentsInChildren<Car>())
                    if (seen.Add(car)) made++;
            // Never two cars on one tile's spot.
            foreach (var lane in new[] { 0, 1 })
                foreach (var tile in Toll.Lane(lane))
                    if (tile._currentCar is { } c) Assert.True(TrafficLevel.Flat(c.Transform.Position - tile.Transform.Position).Length() < 3f);
        }
        // Cars still short of the booth at z = 9 have not paid, and 0.1 allows for inexact
        // positions. The check for destroyed cars comes first, so the position of a car that is
        // gone is not read.
        int stillQueued = seen.Count(c => !c.IsDestroyed && c.Transform.Position.Z < 9f - 0.1f);
        Assert.True(made >= 10, $"only {made} cars in 20 s");
        Assert.True(seen.Count(c => c.IsDestroyed) >= 5, "cars did not drive off and vanish");
        // If 20 cars were made and 4 are still queued, 16 have paid and the wallet holds 160. A
        // car paying twice or not at all breaks the equation.
        Assert.Equal(10 * (made - stillQueued), Wallet.MoneyValue);
    }

    [Fact]
    public void NotWaitingForRoadsStartsTrafficAtOnceWithoutRevealing()
    {
        Load(waitForRoads: false);
        _level.Game.Seconds(3f);
        Assert.NotEmpty(_level.CarsUnder("head0").Concat(_level.CarsUnder("head1")));
        // "r1" is never finished here, so the traffic runs while the unlock still waits for the
        // road.
        Assert.False(_level.Game.Object("plaza").ActiveSelf);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void ALaneGetsCarsFromThreeTilesOnAndAShorterOneIsReportedOnce(int tiles, bool getsCars)
    {
        Load(tiles: tiles, waitForRoads: false);
        // Five seconds leave time for several spawn tries, so a warning on every try would exceed
        // the expected count.
        _level.Game.Seconds(5f);
        Assert.Equal(getsCars, _level.CarsUnder("head0").Concat(_level.CarsUnder("head1")).Any());
        Assert.Equal(0, _level.Game.Context.FailureCount);
        // With two tiles both lanes are too short, which gives one warning for each lane, two in
        // all.
        Assert.Equal(getsCars ? 0 : 2, _level.Game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("needs at least 3 tiles")));
    }

    [Fact]
    public void CarsComeOnAverageOneAndAHalfSpawnDelaysApart()
    {
        // Nothing moves the cars up the lanes, so every try finds room: the count is the number of tries.
        Load(waitForRoads: false);
        // Cars pile up under the heads and are met again on each step; the set keeps each one
        // once.
        var seen = new HashSet<Car>();
        for (int i = 0; i < 60 * 50; i++)
        {
            _level.Paving.Steps(1);
            foreach (var head in new[] { "head0", "head1" })
                foreach (var car in _level.Game.Object(head).GetComponentsInChildren<Car>()) seen.Add(car);
        }
        // 60 s at a delay of 0.5 plus up to 0.5 more: 80 cars on average.
        Assert.InRange(seen.Count, 70, 90);
    }

    [Fact]
    public void ACarStopsFourFifthsOfASecondAtTheBoothAndNowhereElseOnTheLane()
    {
        Load(movers: true);
        // The car is made a child of "head0" so that the mover there takes it on. "r1" stays
        // unfinished, so no spawned car gets in its way.
        var car = _level.Game.Context.Instantiate(_level.Game.Context.Content.Template("car-sedan").GetComponent<Car>()!, _level.Game.Object("head0").Transform);
        car.Transform.Position = _level.Game.Object("head0").Transform.Position;

        // Each run of frames in which the car stood still: where it stood and for how long.
        var stops = new List<(float Z, float Seconds)>();
        var last = car.Transform.Position;
        bool standing = false;
        // Ends when the car vanishes or is about to reach the exit at z = 30, and after 5 seconds
        // at the latest so that a stuck car cannot hang the test.
        for (int i = 0; i < 5 * 50 && !car.IsDestroyed && car.Transform.Position.Z < 29.9f; i++)
        {
            _level.Paving.Steps(1);
            var now = car.Transform.Position;
            // Positions are compared exactly. The first still step opens an entry and the
            // following ones lengthen it, so 40 still steps at 50 a second become one stop of 0.8
            // s. Any movement ends the run.
            if (now == last && standing) stops[^1] = (now.Z, stops[^1].Seconds + PavingLevel.Step);
            else if (now == last) stops.Add((now.Z, PavingLevel.Step));
            standing = now == last;
            last = now;
        }
        Assert.True(car.IsDestroyed || car.Transform.Position.Z >= 29.9f, "the car never left the lane");
        // Pauses of up to 0.1 s are ignored; only one longer stop may remain, and it must be at
        // the paying tile.
        var booth = Assert.Single(stops, s => s.Seconds > 0.1f);
        Assert.Equal(9f, booth.Z, 3);
        Assert.Equal(0.8f, booth.Seconds, 0.03f);
    }
}
