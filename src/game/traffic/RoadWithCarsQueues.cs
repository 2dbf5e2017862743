using System.Collections;
using System.Numerics;

/// <summary>
/// A toll road: once every road part is complete (or at once, when not waiting for them) it reveals its
/// objects, plays its timeline and keeps adding cars at the head of a random lane while that lane's
/// second and third tiles are free. What moves the cars on through the lanes lies in the scene.
/// </summary>
public sealed class RoadWithCarsQueues : Component
{
    private const float RevealTime = 1f;
    private const int LaneCount = 2;

    [Scene] private List<SceneObject> _unlockOnComplete = new();
    [Scene] private List<Car> _cars = new();
    [Scene] private float _carsSpawnDelay = 2f;
    [Scene] private float _carsSpeed = 6f;
    [Scene] private List<RoadPath> _paths = new();
    [Scene] private List<RoadTile> _roadTilesTo = new();
    [Scene] private List<RoadTile> _roadTilesFrom = new();
    [Scene] private bool _spawnOnFullReady;
    [Scene] private TimelineDirector? _playableDirector;
    [Scene] private List<Road> _roadParts = new();
    // Shared by the spawn loops: a wait's time is read as it is yielded, so each sets its own first.
    private readonly WaitForSeconds _spawnWait = new(0f);
    private int _completedRoad;

    private Action? _roadCompleted;
    private readonly bool[] _reportedShortLane = new bool[LaneCount];
    private int _spawnLoops;

    /// <summary>Cars a minute offered to the lanes now, on average (a car finds no room in a full lane).</summary>
    public float CarsPerMinute => _cars.Count == 0 ? 0f : _spawnLoops * CarSpawnerBase.CarsPerMinuteOf(_carsSpawnDelay, randomized: true);

    /// <summary>The speed last set by <see cref="ModifySpeed"/>; the toll road itself does not use it.</summary>
    public float CarsSpeed => _carsSpeed;

    /// <summary>Lane 0's tiles, then lane 1's in the order cars meet them.</summary>
    public IReadOnlyList<RoadTile> Lane(int lane) => lane == 0 ? _roadTilesTo : _roadTilesFrom;

    protected override void OnCreate()
    {
        if (_spawnOnFullReady)
        {
            _roadCompleted = RoadCompleted;
            foreach (var road in _roadParts) road.onComplete += _roadCompleted;
        }
        else
        {
            StartRoutine(SpawnCars());
        }
        _roadTilesFrom.Reverse();
    }

    protected override void OnDestroy()
    {
        if (_roadCompleted is null) return;
        foreach (var road in _roadParts) road.onComplete -= _roadCompleted;
    }

    /// <summary>Sets the base spawn interval, used from the next one on, and the car speed. Nothing in the game calls it.</summary>
    public void ModifySpeed(float spawnDelay, float speed)
    {
        _carsSpawnDelay = spawnDelay;
        _carsSpeed = speed;
    }

    private void RoadCompleted()
    {
        _completedRoad += 1;
        CheckIfRoadCompleted();
    }

    private void CheckIfRoadCompleted()
    {
        if (_completedRoad < _roadParts.Count) return;
        var tweens = this.Tweens();
        foreach (var o in _unlockOnComplete) tweens.GrowIn(o, RevealTime).SetEase(Ease.OutCubic);
        _playableDirector?.Play();
        StartRoutine(SpawnCars());
    }

    private IEnumerator SpawnCars()
    {
        if (_cars.Count == 0) yield break;
        _spawnLoops++;
        try
        {
            while (true)
            {
                _spawnWait.Seconds = _carsSpawnDelay + Context.Random.Range(0f, _carsSpawnDelay);
                yield return _spawnWait;
                int lane = Context.Random.Range(0, LaneCount);
                if (!HasRoom(lane)) continue;
                var head = _paths[lane].start;
                var car = Instantiate(_cars[Context.Random.Range(0, _cars.Count)], head);
                car.Transform.Position = head.Position;
            }
        }
        finally
        {
            _spawnLoops--;
        }
    }

    /// <summary>Whether a new car fits at the head of <paramref name="lane"/>: its second and third tiles are empty.</summary>
    public bool HasRoom(int lane)
    {
        var tiles = Lane(lane);
        // A lane needs three tiles and a route of its own; a shorter one is treated as full.
        if (tiles.Count < 3 || _paths.Count <= lane)
        {
            if (!_reportedShortLane[lane])
            {
                _reportedShortLane[lane] = true;
                Log.Warning($"RoadWithCarsQueues on '{Object.Path}': lane {lane} has {tiles.Count} tile(s) and {(_paths.Count > lane ? "a" : "no")} route; it needs at least 3 tiles and a route, so it gets no cars.");
            }
            return false;
        }
        return tiles[1].IsEmpty() && tiles[2].IsEmpty();
    }
}
