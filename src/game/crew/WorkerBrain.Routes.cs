using System.Numerics;

// Routes: a worker walks straight lines, so a goal across a pond is reached through the ends of the
// level's roads, which run round whatever stands in the way. A route is the fewest such hops, each
// one a straight walk in sight of the next.
public sealed partial class WorkerBrain
{
    private const float SightHeight = 0.2f;
    private const float HopArrive = 1.2f;
    private const float ReplanSeconds = 1f;
    private const float SightSeconds = 0.25f;

    private readonly List<Vector3> _route = new();
    private readonly List<Vector3> _nodes = new();
    private readonly List<int> _cameFrom = new();
    private readonly Queue<int> _open = new();
    private Vector3 _routeGoal;
    private float _routePlannedAt = float.MinValue;
    private bool _routeFound;
    private Vector3 _sightGoal;
    private float _sightAt = float.MinValue;
    private bool _sightClear;
    private float _now;
    private Scene? _blockingScene;
    private int _blocking;

    /// <summary>Whether the straight walk to <paramref name="to"/> is free of solid things (a pond, a building).</summary>
    public bool InSight(Vector3 from, Vector3 to)
    {
        var scene = _scene!;
        // Cars drive on: a way is not blocked by one passing, nor by the ones that appear at a road's start.
        // Looked up once per scene: the lookup takes its names as a new array on every call.
        if (_blockingScene != scene) (_blockingScene, _blocking) = (scene, ~scene.Layers.GetMask("Player", "Ground", "Road", "Trigger", "UI", "Car"));
        int blocking = _blocking;
        // Low, at the worker's feet: anything that stops the worker stops the sight, even a low rim like a pond's.
        var start = new Vector3(from.X, SightHeight, from.Z);
        var way = new Vector3(to.X, SightHeight, to.Z) - start;
        float length = way.Length();
        if (length < 0.01f) return true;
        return !scene.GetSystem<PhysicsWorld>().Raycast(start, way / length, out _, length, blocking);
    }

    /// <summary>Whether <paramref name="to"/> can be walked to: in sight, or through a route of road ends.</summary>
    public bool Reachable(Vector3 from, Vector3 to) => InSight(from, to) || PlanRoute(from, to);

    /// <summary>Where to walk now on the way to <paramref name="goal"/>: the goal while in sight (looked at a few times a second), else the next hop.</summary>
    public Vector3 WayTo(Vector3 worker, Vector3 goal)
    {
        if (Flat(_sightGoal - goal).LengthSquared() > 0.01f || _now - _sightAt >= SightSeconds)
        {
            _sightGoal = goal;
            _sightAt = _now;
            _sightClear = InSight(worker, goal);
        }
        if (_sightClear) return goal;
        DropReachedHops(worker);
        if (_route.Count == 0 || Flat(_routeGoal - goal).Length() > 0.01f)
        {
            PlanRoute(worker, goal, force: true);
            DropReachedHops(worker);
        }
        // No route, or only the goal left: straight on, and the stuck rule steps aside if need be.
        return _route.Count > 0 ? _route[0] : goal;
    }

    // A hop is reached by the worker or by its paver, which walks ahead of it and is what steers while paving.
    private void DropReachedHops(Vector3 worker)
    {
        var paver = PaverPosition(worker);
        while (_route.Count > 0 && MathF.Min(Flat(_route[0] - worker).Length(), Flat(_route[0] - paver).Length()) < HopArrive) _route.RemoveAt(0);
    }

    // Breadth first over the road ends and middles; a second or so between plans for the same goal.
    private bool PlanRoute(Vector3 from, Vector3 to, bool force = false)
    {
        if (!force && Flat(_routeGoal - to).Length() < 0.01f && _now - _routePlannedAt < ReplanSeconds) return _routeFound;
        _routeGoal = to;
        _routePlannedAt = _now;
        _route.Clear();
        _nodes.Clear();
        _nodes.Add(from);
        foreach (var road in _sceneRoads!)
        {
            var t = road.Transform;
            _nodes.Add(t.TransformPoint(new Vector3(0, 0, -0.5f)));
            _nodes.Add(t.Position);
            _nodes.Add(t.TransformPoint(new Vector3(0, 0, 0.5f)));
        }
        _nodes.Add(to);
        int goal = _nodes.Count - 1;
        _cameFrom.Clear();
        for (int i = 0; i < _nodes.Count; i++) _cameFrom.Add(-1);
        _cameFrom[0] = 0;
        _open.Clear();
        _open.Enqueue(0);
        while (_open.Count > 0)
        {
            int at = _open.Dequeue();
            if (at == goal) break;
            for (int next = 1; next < _nodes.Count; next++)
            {
                if (_cameFrom[next] >= 0 || !InSight(_nodes[at], _nodes[next])) continue;
                _cameFrom[next] = at;
                _open.Enqueue(next);
            }
        }
        _routeFound = _cameFrom[goal] >= 0;
        if (!_routeFound) return false;
        for (int n = goal; n != 0; n = _cameFrom[n]) _route.Insert(0, _nodes[n]);
        return true;
    }
}
