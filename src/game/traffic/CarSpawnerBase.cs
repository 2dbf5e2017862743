using System.Collections;
using System.Numerics;

/// <summary>
/// The shared logic of <see cref="CarPathSpawner"/> and <see cref="Follower"/>: waits for its road
/// parts to be completed, reveals its objects, raises <see cref="OnRoadCompleted"/> and from then on
/// clones a random car on a random route every few seconds. Subclasses decide what a new car does.
/// </summary>
public abstract class CarSpawnerBase : Component
{
    private const float RevealTime = 1f;

    [Scene] private List<SceneObject> _unlockOnComplete = new();
    [Scene] private List<Car> _cars = new();
    [Scene] private bool _randomizeSpawn = true;
    [Scene] private float _carsSpawnDelay = 2f;
    // Shared by the spawn routines: a wait's time is read as it is yielded.
    private readonly WaitForSeconds _spawnWait = new(0f);
    // Cars of one template parked at once; more grow the stack.
    private const int ParkingRoom = 16;
    [Scene] private float _carsSpeed = 6f;
    [Scene] private List<RoadPath> _paths = new();
    [Scene] private List<Road> _roadParts = new();
    [Scene] private float _roadPartsNeedCount;
    private int _completedRoad;

    /// <summary>When false the spawner watches no roads and compares against the scene's need count.</summary>
    public bool spawnCars = true;

    /// <summary>Raised each time the roads are found complete; listeners are set in the scene or added in code.</summary>
    public SceneEvent OnRoadCompleted = new();

    private Action? _roadCompleted;
    private Stack<Car>[] _parked = [];
    private bool _reportedNothingToSpawn;
    private bool _startAtOnce;

    /// <summary>Completions needed before traffic starts, as counted at creation.</summary>
    public float RoadPartsNeedCount => _roadPartsNeedCount;

    /// <summary>Completions received so far.</summary>
    public int CompletedRoads => _completedRoad;

    /// <summary>Cars sent out so far, new or from the pool.</summary>
    public int SpawnedCount { get; private set; }

    /// <summary>Spawn routines running, one per passed completion test.</summary>
    public int SpawnRoutines { get; private set; }

    protected float CarsSpeed => _carsSpeed;

    /// <summary>Cars a minute sent out now, on average: one per mean interval for each running spawn routine.</summary>
    public float CarsPerMinute => SpawnRoutines * CarsPerMinuteOf(_carsSpawnDelay, _randomizeSpawn);

    /// <summary>The average rate of a spawn loop that waits <paramref name="delay"/>, plus up to as much again when randomised.</summary>
    public static float CarsPerMinuteOf(float delay, bool randomized)
    {
        float mean = randomized ? delay * 1.5f : delay;
        return mean > 0f && float.IsFinite(mean) ? 60f / mean : 0f;
    }

    protected override void OnCreate()
    {
        if (!spawnCars) return;
        _roadPartsNeedCount = _roadParts.Count;
        _roadCompleted = RoadCompleted;
        foreach (var road in _roadParts)
        {
            if (!road.needToComplete)
            {
                _roadPartsNeedCount -= 1;
                continue;
            }
            // A road that finished before this spawner was made (its object activated late) will not
            // report again: count it now, or the traffic would wait for ever.
            if (road.IsCompleted)
            {
                _completedRoad++;
                _startAtOnce = true;
            }
            else
            {
                road.onComplete += _roadCompleted;
            }
        }
    }

    protected override void OnStart()
    {
        if (_startAtOnce) CheckIfRoadCompleted();
    }

    protected override void OnDestroy()
    {
        if (_roadCompleted is null) return;
        foreach (var road in _roadParts) road.onComplete -= _roadCompleted;
    }

    private void RoadCompleted()
    {
        _completedRoad += 1;
        CheckIfRoadCompleted();
    }

    /// <summary>Passes once the needed completions are in: reveals the objects, raises <see cref="OnRoadCompleted"/> and starts one more spawn routine.</summary>
    public void CheckIfRoadCompleted()
    {
        if (_roadPartsNeedCount > _completedRoad) return;
        var tweens = this.Tweens();
        foreach (var o in _unlockOnComplete) tweens.GrowIn(o, RevealTime).SetEase(Ease.OutCubic);
        OnRoadCompleted.Invoke();
        StartRoutine(SpawnCars());
    }

    /// <summary>Starts one more spawn routine without waiting for the roads (tools and benchmarks).</summary>
    public void StartTraffic() => StartRoutine(SpawnCars());

    private IEnumerator SpawnCars()
    {
        SpawnRoutines++;
        var wait = _spawnWait;
        try
        {
            while (true)
            {
                float interval = _carsSpawnDelay;
                if (_randomizeSpawn) interval += Context.Random.Range(0f, _carsSpawnDelay);
                // One wait object serves every interval, random ones too.
                wait.Seconds = interval;
                yield return wait;
                SpawnCar();
            }
        }
        finally
        {
            SpawnRoutines--;
        }
    }

    /// <summary>Clones a random car template on a random route.</summary>
    public void SpawnCar()
    {
        if (!CanSpawn()) return;
        int template = Context.Random.Range(0, _cars.Count);
        int route = Context.Random.Range(0, _paths.Count);
        Spawn(template, _paths[route]);
    }

    /// <summary>Clones a random car template on route <paramref name="pathIndex"/>; an index outside the list spawns nothing.</summary>
    public void SpawnCar(int pathIndex)
    {
        if (!CanSpawn()) return;
        if ((uint)pathIndex >= (uint)_paths.Count)
        {
            Log.Warning($"{GetType().Name} on '{Object.Path}': there is no route {pathIndex}; it has {_paths.Count}.");
            return;
        }
        int template = Context.Random.Range(0, _cars.Count);
        Spawn(template, _paths[pathIndex]);
    }

    /// <summary>What a freshly placed car does; it already stands at the route's start.</summary>
    protected abstract void Launch(Car car, RoadPath route);

    private bool CanSpawn()
    {
        if (_cars.Count > 0 && _paths.Count > 0) return true;
        if (!_reportedNothingToSpawn)
        {
            _reportedNothingToSpawn = true;
            Log.Warning($"{GetType().Name} on '{Object.Path}' has {_cars.Count} car template(s) and {_paths.Count} route(s); it spawns nothing.");
        }
        return false;
    }

    // A car that vanished is parked for reuse: a clone copies the whole template tree, so steady
    // traffic would otherwise allocate a car's worth of objects every few seconds.
    private void Spawn(int template, RoadPath route)
    {
        if (_parked.Length != _cars.Count) Array.Resize(ref _parked, _cars.Count);
        Car car;
        if (_parked[template] is { Count: > 0 } parked)
        {
            car = parked.Pop();
            car.Unpark();
        }
        else
        {
            car = Instantiate(_cars[template], Transform);
            car.JoinPool(this, template);
            // Made with the clone, so the car's first parking makes no garbage in a frame that clones nothing.
            _parked[template] ??= new Stack<Car>(ParkingRoom);
        }
        SpawnedCount++;
        car.Transform.Position = route.start.Position;
        Launch(car, route);
    }

    /// <summary>Takes back a car that has vanished, to send it out again later.</summary>
    internal void Park(Car car, int template)
    {
        if ((uint)template >= (uint)_parked.Length) return;
        (_parked[template] ??= new Stack<Car>(ParkingRoom)).Push(car);
    }

    /// <summary>Sets the spawn interval (from the next one on) and the speed given to new cars.</summary>
    protected void SetRate(float spawnDelay, float speed)
    {
        _carsSpawnDelay = spawnDelay;
        _carsSpeed = speed;
    }
}
