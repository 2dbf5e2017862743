using System.Numerics;

// Routes: autoplay walks straight lines, so a zone across a pond is reached through the ends of the
// level's roads, which run round whatever stands in the way. A route is the fewest such hops, each
// one a straight walk in sight of the next.
public sealed partial class Autoplayer
{
    private const float HopArrive = 1.2f;
    private const float ReplanSeconds = 1f;

    private readonly List<Vector3> _route = new();
    private readonly List<Vector3> _nodes = new();
    private readonly List<int> _cameFrom = new();
    private readonly Queue<int> _open = new();
    private readonly List<Road> _allRoads = new();
    private Vector3 _routeGoal;
    private float _routePlannedAt = float.MinValue;
    private bool _routeFound;

    /// <summary>Whether <paramref name="to"/> can be walked to: in sight, or through a route of road ends.</summary>
    private bool Reachable(Vector3 from, Vector3 to) => InSight(from, to) || PlanRoute(from, to);

    /// <summary>Where to walk now on the way to <paramref name="goal"/>: the goal once in sight, else the next hop.</summary>
    private Vector3 NextHop(Vector3 worker, Vector3 goal)
    {
        if (InSight(worker, goal)) return goal;
        while (_route.Count > 0 && Flat(_route[0] - worker).Length() < HopArrive) _route.RemoveAt(0);
        if (_route.Count == 0 || Flat(_routeGoal - goal).Length() > 0.01f) PlanRoute(worker, goal, force: true);
        return _route.Count > 0 ? _route[0] : goal;
    }

    // Breadth first over the road ends and middles; a second or so between plans for the same goal.
    private bool PlanRoute(Vector3 from, Vector3 to, bool force = false)
    {
        if (!force && Flat(_routeGoal - to).Length() < 0.01f && PlaySeconds - _routePlannedAt < ReplanSeconds) return _routeFound;
        _routeGoal = to;
        _routePlannedAt = PlaySeconds;
        _route.Clear();
        _nodes.Clear();
        _nodes.Add(from);
        _scene!.FindAll(_allRoads, includeInactive: true);
        foreach (var road in _allRoads)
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
