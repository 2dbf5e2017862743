using System.Numerics;
using Game.Resources;

/// <summary>
/// What a worker that fetches and paves does next: the nearest asphalt while its hands have room, then
/// the nearest unfinished road in sweeps and a clean-up, a step aside when stuck, a new plan when it gets
/// nowhere for a few seconds whatever it was doing. Its answer is a stick
/// vector, so it drives both the autoplayer (through the on-screen joystick) and a hired crew member
/// (through its own movement). Main thread; one per worker.
/// </summary>
public sealed partial class WorkerBrain
{
    public const string Paving = "paving";
    public const string Fetching = "fetching asphalt";
    public const string NothingToFetch = "nothing to fetch";
    public const string NoRoadLeft = "no road left";
    public const string GivingWay = "giving way";

    private const float ArriveDistance = 0.9f;
    private const float StuckSeconds = 2.5f;
    private const float ZoneReach = 1.2f;
    private const float FetchPatience = 4f;
    // Seconds with work in view (asphalt to fetch, a road to pave) but no progress towards it, in any
    // state, before it drops its plan and makes a new one; and how long a source it gave up on is passed over.
    private const float StallSeconds = 5f;
    private const float ShunSeconds = 8f;
    private const float GoalMoved = 0.5f;
    // How close another worker may come to a zone this one stands in before it gives the zone up, and
    // how near one must stand to a zone or road to count as using it.
    private const float YieldDistance = 2.6f;
    private const float OccupiedDistance = 1.6f;
    private const float RoadMargin = 1.5f;
    private const float BodyRadius = 1.4f;
    private const float KeepOutRadius = 2.2f;

    private readonly GameContext _context;
    private readonly List<Vector3> _waypoints = new();
    private readonly List<IStack> _stacks = new();
    private readonly List<Supplier> _suppliers = new();
    private readonly List<ResourceHolder> _holders = new();
    private readonly List<Player> _players = new();
    private readonly List<Player> _others = new();
    private readonly List<TrashBin> _bins = new();
    private readonly List<HandsTrigger> _handZones = new();
    private readonly List<Vector3> _keepOut = new();
    private readonly List<Road> _roads = new();
    // The scene's registries of what it looks at: a look goes through these rather than the whole tree.
    private ComponentRegistry<IStack>? _sceneStacks;
    private ComponentRegistry<Supplier>? _sceneSuppliers;
    private ComponentRegistry<ResourceHolder>? _sceneHolders;
    private ComponentRegistry<Player>? _scenePlayers;
    private ComponentRegistry<Road>? _sceneRoads;
    private ComponentRegistry<TrashBin>? _sceneBins;
    private ComponentRegistry<HandsTrigger>? _sceneHandZones;
    private Scene? _scene;
    private Player? _worker;
    private Hands? _hands;
    private Road? _road;
    private int _waypoint;
    private bool _paving;
    private float _fetchWait;
    private Vector3? _fetchFrom;
    private TriggerObject? _fetchZone;
    private float _stalled;
    private int _stallItems = -1;
    private int _stallWaypoint = -1;
    private Road? _stallRoad;
    private Vector3? _stallGoal;
    private float _stallBest;
    private float _lastChoice = float.MinValue;
    private Vector3? _shunned;
    private float _shunnedUntil;
    private Vector3 _lastProgressPosition;
    private float _sinceProgress;
    private float _sinceRefresh = float.MaxValue;

    public WorkerBrain(GameContext context) => _context = context;

    /// <summary>
    /// A hired hand gives way: it leaves a zone when another worker comes to it, uses no zone another
    /// stands in, steers round the others and keeps out of trash bins and shop zones. The player's
    /// autoplayer does not; both prefer a road nobody else is paving.
    /// </summary>
    public bool GivesWay { get; init; }

    /// <summary>Seconds between fresh looks at the scene's sources, roads and workers; 0 looks every frame.</summary>
    public float RefreshSeconds { get; init; }

    /// <summary>Whether loose blocks lying about count as a source, besides piles and shelves.</summary>
    public bool PicksUpLoose { get; init; } = true;

    /// <summary>What it is doing, one of the constants above.</summary>
    public string Activity { get; private set; } = NothingToFetch;

    /// <summary>True while it is taking asphalt to a road rather than fetching.</summary>
    public bool IsPaving => _paving;

    /// <summary>A point it walks to first, set when it got stuck or stepped out of another's way.</summary>
    public Vector3? Detour { get; private set; }

    /// <summary>The road it is paving or will pave next.</summary>
    public Road? CurrentRoad => _road;

    /// <summary>The worker it decides for.</summary>
    public Player? Worker => _worker;

    /// <summary>Where it waits when there is nothing to do, out of everyone's way; null waits where it stands.</summary>
    public Vector3? Home { get; set; }

    /// <summary>Starts over on <paramref name="scene"/> for <paramref name="worker"/>.</summary>
    public void Bind(Scene? scene, Player? worker, Hands? hands)
    {
        _scene = scene;
        _sceneStacks = PicksUpLoose ? scene?.Registry<IStack>() : null;
        _sceneSuppliers = scene?.Registry<Supplier>();
        _sceneHolders = scene?.Registry<ResourceHolder>();
        _scenePlayers = scene?.Registry<Player>();
        _sceneRoads = scene?.Registry<Road>();
        _sceneBins = GivesWay ? scene?.Registry<TrashBin>() : null;
        _sceneHandZones = GivesWay ? scene?.Registry<HandsTrigger>() : null;
        _worker = worker;
        _hands = hands;
        _road = null;
        _paving = false;
        _fetchWait = 0f;
        _fetchFrom = null;
        _fetchZone = null;
        _shunned = null;
        ResetStall();
        _sinceProgress = 0f;
        _sinceRefresh = float.MaxValue;
        Detour = null;
        _waypoints.Clear();
        ReserveRoom();
        RefreshRoads();
        PrepareCleanupScan(scene);
        _lastProgressPosition = worker?.Transform.Position ?? Vector3.Zero;
    }

    // Lanes of a sweep the widest road could need, two waypoints each; loose blocks on the ground at once.
    private const int WaypointRoom = 64, LooseRoom = 256;

    // Room for every source, road and worker of the scene, hidden ones too, and for a route through
    // every road: the looks and plans while the level plays then grow no list, however much a
    // purchase reveals. Made when the scene starts.
    private void ReserveRoom()
    {
        // Loose blocks are made in play, so their list takes more room than the scene starts with.
        _stacks.EnsureCapacity(Math.Max(LooseRoom, _sceneStacks?.Count ?? 0));
        _suppliers.EnsureCapacity(_sceneSuppliers?.Count ?? 0);
        _holders.EnsureCapacity(_sceneHolders?.Count ?? 0);
        _players.EnsureCapacity(_scenePlayers?.Count ?? 0);
        _others.EnsureCapacity(_scenePlayers?.Count ?? 0);
        _roads.EnsureCapacity(_sceneRoads?.Count ?? 0);
        _bins.EnsureCapacity(_sceneBins?.Count ?? 0);
        _handZones.EnsureCapacity(_sceneHandZones?.Count ?? 0);
        _keepOut.EnsureCapacity((_sceneBins?.Count ?? 0) + (_sceneHandZones?.Count ?? 0));
        _waypoints.EnsureCapacity(WaypointRoom);
        int nodes = 3 * (_sceneRoads?.Count ?? 0) + 2;
        _nodes.EnsureCapacity(nodes);
        _cameFrom.EnsureCapacity(nodes);
        _route.EnsureCapacity(nodes);
        _open.EnsureCapacity(nodes);
    }

    /// <summary>Takes a fresh list of the enabled roads, after a zone revealed some; the road being paved is chosen again.</summary>
    public void RefreshRoads()
    {
        CollectLive(_sceneRoads, _roads);
        _road = null;
    }

    /// <summary>Whether any road is left to pave.</summary>
    public bool AnyRoadLeft()
    {
        foreach (var r in _roads)
            if (IsUnfinished(r)) return true;
        return false;
    }

    public static bool IsUnfinished(Road road) =>
        road.IsActiveAndEnabled && road.Object.Layer != 0 && road.Transform.LossyScale.X > 0.01f;

    /// <summary>One frame for a worker that does nothing but fetch and pave: the stick to hold, zero to stand.</summary>
    public Vector3 Think(Vector3 worker, float dt, bool moving)
    {
        TrackProgress(worker, dt, moving);
        var target = Detour ?? ChooseWork(worker, dt);
        ClearDetourAt(worker);
        bool fromPaver = _paving && Detour is null;
        if (GivesWay && target is { } goal && Bypass(worker, goal) is { } aside) return Stick(worker, aside);
        return Stick(fromPaver ? PaverPosition(worker) : worker, target);
    }

    /// <summary>Forgets a detour once reached.</summary>
    public void ClearDetourAt(Vector3 worker)
    {
        if (Detour is { } d && Flat(d - worker).Length() < ArriveDistance) Detour = null;
    }

    /// <summary>
    /// Where to go for asphalt or paving this frame; null to stand where it is. With work in view but
    /// no progress for <see cref="StallSeconds"/> (no item taken or laid, no lane done, no nearer to
    /// the goal), whatever it was doing, it gives up the plan and makes a new one.
    /// </summary>
    public Vector3? ChooseWork(Vector3 worker, float dt)
    {
        // A pause in the choosing (the autoplayer buying in between) starts the watch afresh.
        if (_now - _lastChoice > 0.5f) ResetStall();
        _lastChoice = _now;
        var goal = DecideWork(worker, dt);
        WatchProgress(worker, goal, dt);
        return goal;
    }

    /// <summary>Starts the watch for progress afresh: for a worker held where it stands by something else (a tutorial tour holding the stick).</summary>
    public void ResetStall()
    {
        _stalled = 0f;
        _stallItems = -1;
        _stallWaypoint = -1;
        _stallRoad = null;
        _stallGoal = null;
    }

    private void WatchProgress(Vector3 worker, Vector3? goal, float dt)
    {
        if (Activity is not (Fetching or Paving))
        {
            ResetStall();
            return;
        }
        bool progress = false;
        int items = _hands!.ItemsAmount();
        if (items != _stallItems || _waypoint != _stallWaypoint || _road != _stallRoad)
        {
            progress = _stallItems >= 0;
            (_stallItems, _stallWaypoint, _stallRoad) = (items, _waypoint, _road);
        }
        // A goal is only a goal while it keeps still: one that moves on is a new one, measured afresh.
        if (goal is { } g)
        {
            float distance = Flat(g - worker).Length();
            if (_stallGoal is not { } was || Flat(was - g).Length() > GoalMoved) (_stallGoal, _stallBest) = (g, distance);
            else if (distance < _stallBest - GoalMoved) (_stallBest, progress) = (distance, true);
        }
        if (progress) _stalled = 0f;
        else _stalled += dt;
        if (_stalled >= StallSeconds) Replan(worker);
    }

    /// <summary>Drops the plan it got nowhere with: the source it waited at is passed over for a while, the road is chosen and swept anew, and it steps aside first.</summary>
    private void Replan(Vector3 worker)
    {
        if (_context.Log.Records(LogLevel.Debug))
            _context.Log.Debug($"no progress for {StallSeconds:0} s while {Activity} at {worker.X:0.0},{worker.Z:0.0}; planning again", "brain");
        if (!_paving && _fetchFrom is { } source) (_shunned, _shunnedUntil) = (source, _now + ShunSeconds);
        _fetchFrom = null;
        _fetchZone = null;
        _fetchWait = 0f;
        _road = null;
        _waypoints.Clear();
        _route.Clear();
        _routePlannedAt = float.MinValue;
        _sightAt = float.MinValue;
        float angle = _context.Random.Range(0f, MathF.Tau);
        Detour = worker + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 2f;
        ResetStall();
    }

    private Vector3? DecideWork(Vector3 worker, float dt)
    {
        Refresh(dt);
        int items = _hands!.ItemsAmount();
        if (items == 0) _paving = false;
        if (!_paving)
        {
            var fetch = NearestSource(worker);
            bool full = !_hands.CanTakeItems();
            if (full || (fetch is null && items > 0))
            {
                _paving = true;
                _fetchFrom = null;
            }
            else if (fetch is { } at)
            {
                Activity = Fetching;
                // Standing in a zone that hands items over: wait there until full or nothing comes.
                if (Stands(_fetchZone, at, worker))
                {
                    if (GivesWay && NearestOther(at, YieldDistance) is { } other)
                    {
                        Activity = GivingWay;
                        if (items > 0) (_paving, _fetchFrom) = (true, null);
                        else Detour = StepAwayFrom(at, other.Transform.Position);
                        return Detour;
                    }
                    _fetchWait += dt;
                    if (_fetchWait > FetchPatience && items > 0) (_paving, _fetchFrom) = (true, null);
                    return null;
                }
                _fetchWait = 0f;
                return WayTo(worker, at);
            }
            else
            {
                Activity = NothingToFetch;
                return Home is { } home && Flat(home - worker).Length() > ArriveDistance ? WayTo(worker, home) : null;
            }
        }
        _fetchWait = 0f;
        if (_road is null || !IsUnfinished(_road)) PickRoad(worker);
        if (_road is null)
        {
            Activity = NoRoadLeft;
            return Home is { } home && Flat(home - worker).Length() > ArriveDistance ? WayTo(worker, home) : null;
        }
        Activity = Paving;
        KeepCleanupScan();
        var paverAt = PaverPosition(worker);
        while (_waypoint < _waypoints.Count && Flat(_waypoints[_waypoint] - paverAt).Length() < ArriveDistance) _waypoint++;
        if (_waypoint >= _waypoints.Count) PlanCleanup(paverAt);
        // The way to a road beyond a pond goes round it; along the road the sweep is in sight.
        return _waypoint < _waypoints.Count ? WayTo(worker, _waypoints[_waypoint]) : null;
    }

    /// <summary>
    /// The stick that walks from <paramref name="from"/> to <paramref name="target"/>: zero without one
    /// or on arrival. The worker walks along its facing and turns at a rate of its own, so a goal off
    /// to the side is met by a slow walk (a tight turn) rather than a wide circle.
    /// </summary>
    public Vector3 Stick(Vector3 from, Vector3? target)
    {
        if (target is not { } goal) return Vector3.Zero;
        var to = Flat(goal - from);
        float distance = to.Length();
        if (distance < 0.05f) return Vector3.Zero;
        var dir = to / distance;
        var facing = Flat(_worker!.Transform.Forward);
        float alignment = facing.LengthSquared() > 1e-6f ? Vector3.Dot(Vector3.Normalize(facing), dir) : 1f;
        float strength = alignment < 0.7f ? 0.12f : MathF.Min(1f, 0.35f + distance / 3f);
        return dir * strength;
    }

    /// <summary>Counts time spent pressing on without getting anywhere; past a limit, picks a random point to step aside to.</summary>
    public void TrackProgress(Vector3 worker, float dt, bool wantsToMove)
    {
        _now += dt;
        if (Flat(worker - _lastProgressPosition).Length() > 0.6f)
        {
            _lastProgressPosition = worker;
            _sinceProgress = 0f;
            return;
        }
        _sinceProgress = wantsToMove ? _sinceProgress + dt : 0f;
        if (_sinceProgress > StuckSeconds)
        {
            // Walked into something: step aside at random, then carry on.
            float angle = _context.Random.Range(0f, MathF.Tau);
            Detour = worker + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3f;
            _sinceProgress = 0f;
            _lastProgressPosition = worker;
        }
    }

    /// <summary>Where the paver is, or the worker when it has none.</summary>
    public Vector3 PaverPosition(Vector3 worker)
    {
        var paver = _worker!.paverController?.currentPaver;
        return paver is null ? worker : paver.Transform.Position;
    }

    private void Refresh(float dt)
    {
        _sinceRefresh += dt;
        if (_sinceRefresh < RefreshSeconds) return;
        _sinceRefresh = 0f;
        // Telling a block loose is the costly part, so the list keeps only those that were at the last look.
        _stacks.Clear();
        if (_sceneStacks is { } stacks)
            foreach (var stack in stacks)
                if (stack.IsActiveAndEnabled && IsLoose(stack)) _stacks.Add(stack);
        CollectLive(_sceneSuppliers, _suppliers);
        CollectLive(_sceneHolders, _holders);
        CollectLive(_scenePlayers, _players);
        // Zones reveal roads as they are bought; the road being paved stays chosen.
        CollectLive(_sceneRoads, _roads);
        CollectLive(_sceneBins, _bins);
        CollectLive(_sceneHandZones, _handZones);
        _others.Clear();
        foreach (var p in _players)
            if (p != _worker) _others.Add(p);
        if (!GivesWay) return;
        _keepOut.Clear();
        foreach (var bin in _bins) _keepOut.Add(bin.Transform.Position);
        // Zones that react to hands but hand nothing over (a shop) are the player's business.
        foreach (var zone in _handZones)
            if (zone.IsActiveAndEnabled && !IsSourceZone(zone)) _keepOut.Add(zone.Transform.Position);
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the enabled components on active objects, in the registry's order.</summary>
    private static void CollectLive<T>(ComponentRegistry<T>? registry, List<T> into) where T : Component
    {
        into.Clear();
        if (registry is null) return;
        foreach (var c in registry)
            if (c.IsActiveAndEnabled) into.Add(c);
    }

    private bool IsSourceZone(TriggerObject zone)
    {
        foreach (var s in _suppliers)
            if (s.Trigger == zone) return true;
        foreach (var h in _holders)
            if (h.Zone == zone) return true;
        return false;
    }

    /// <summary>
    /// The nearest place to get asphalt: a loose block on the ground, the zone of a supply pile that
    /// has something to give, or the zone of a shelf that gives and holds something.
    /// </summary>
    private Vector3? NearestSource(Vector3 worker)
    {
        Vector3? best = null;
        TriggerObject? bestZone = null;
        float bestDistance = float.MaxValue;
        bool keep = false;
        if (_shunned is not null && _now >= _shunnedUntil) _shunned = null;
        foreach (var s in _stacks)
        {
            if (s.IsDestroyed || s.Object.IsDestroyPending || !s.IsActiveAndEnabled || s.Transform.LossyScale.X < 0.05f || !IsLoose(s)) continue;
            Consider(s.Transform.Position, null, worker, ref best, ref bestZone, ref bestDistance, ref keep);
        }
        foreach (var supplier in _suppliers)
            if (supplier.IsActiveAndEnabled && supplier.CurrentSupply > 0 && supplier.Trigger is { } zone && Usable(zone, worker))
                Consider(zone.Transform.Position, zone, worker, ref best, ref bestZone, ref bestDistance, ref keep);
        foreach (var holder in _holders)
            if (holder.IsActiveAndEnabled && holder.CanGive && holder.ItemsAmount() > 0 && holder.Zone is { } zone && Usable(zone, worker))
                Consider(zone.Transform.Position, zone, worker, ref best, ref bestZone, ref bestDistance, ref keep);
        // It keeps to the source it set out for while that still gives, so a pile refilling behind it
        // does not turn it round halfway to a plant.
        if (keep) return _fetchFrom;
        _fetchFrom = best;
        _fetchZone = bestZone;
        return best;
    }

    private void Consider(Vector3 p, TriggerObject? zone, Vector3 worker, ref Vector3? best, ref TriggerObject? bestZone, ref float bestDistance, ref bool keep)
    {
        // A source it gave up on waits its turn behind every other; alone, it is tried again.
        float dist = Flat(p - worker).Length() + (_shunned is { } shunned && Flat(p - shunned).LengthSquared() < 0.25f ? 10_000f : 0f);
        if (_fetchFrom is { } from && Flat(p - from).LengthSquared() < 0.25f) keep = true;
        if (dist < bestDistance)
        {
            bestDistance = dist;
            best = p;
            bestZone = zone;
        }
    }

    /// <summary>
    /// Whether it stands where a source hands items over: near the zone's middle and inside its volume,
    /// as the zone itself reports (a shallow zone is less deep than the reach, so near is not enough);
    /// a loose block is picked up on touch, so near it is.
    /// </summary>
    private bool Stands(TriggerObject? zone, Vector3 at, Vector3 worker)
    {
        float distance = Flat(at - worker).Length();
        if (distance >= ZoneReach) return false;
        if (zone is null) return true;
        if (zone.Tracked is { } inside && inside.Object.GetComponent<Hands>() == _hands) return true;
        // On the mark itself with the zone busy with someone else: waiting there is all there is.
        return distance < 0.3f;
    }

    // A zone serves one worker at a time, so one that gives way leaves alone a zone another stands in.
    private bool Usable(TriggerObject zone, Vector3 worker)
    {
        if (zone.IsBlocked) return false;
        if (!GivesWay) return true;
        var at = zone.Transform.Position;
        // Once inside, it is the yielding rule that decides whether to stay.
        if (Stands(zone, at, worker)) return true;
        return NearestOther(at, OccupiedDistance) is null;
    }

    /// <summary>A block lying free in the level: not carried by anyone, not part of a pile, shelf or conveyor, and able to be picked up.</summary>
    private static bool IsLoose(IStack s)
    {
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
        {
            var o = t.Object;
            if (o.GetComponent<Hands>() != null || o.GetComponent<Supplier>() != null || o.GetComponent<ResourceHolder>() != null) return false;
        }
        var collider = s.GetComponent<Collider>();
        return collider is { IsActiveAndEnabled: true };
    }

    private void PickRoad(Vector3 worker)
    {
        _road = null;
        float best = float.MaxValue;
        foreach (var r in _roads)
        {
            if (!IsUnfinished(r)) continue;
            float dist = Flat(r.Transform.Position - worker).Length();
            // Another worker's road is taken only when nothing else is left.
            if (IsTaken(r)) dist += 10_000f;
            if (dist < best)
            {
                best = dist;
                _road = r;
            }
        }
        if (_road != null) PlanSweeps(_road, worker);
    }

    private bool IsTaken(Road road)
    {
        foreach (var other in _others)
        {
            var paver = other.paverController?.currentPaver;
            var at = paver?.Transform.Position ?? other.Transform.Position;
            if (IsOver(road, at)) return true;
        }
        return false;
    }

    private static bool IsOver(Road road, Vector3 point)
    {
        var t = road.Transform;
        var local = t.InverseTransformPoint(point);
        var scale = t.LossyScale;
        float marginX = RoadMargin / MathF.Max(scale.X, 0.01f);
        float marginZ = RoadMargin / MathF.Max(scale.Z, 0.01f);
        return MathF.Abs(local.X) <= 0.5f + marginX && MathF.Abs(local.Z) <= 0.5f + marginZ;
    }

    /// <summary>Lanes along the road's length, as many as the painted strip needs to cover its width.</summary>
    private void PlanSweeps(Road road, Vector3 worker)
    {
        _waypoints.Clear();
        _waypoint = 0;
        var t = road.Transform;
        var scale = t.LossyScale;
        float strip = MathF.Max(0.5f, StripWidth() * 0.8f);
        int lanes = Math.Max(1, (int)MathF.Ceiling(scale.X / strip));
        // Start from the end nearer the worker.
        var a = t.TransformPoint(new Vector3(0, 0, -0.5f));
        var b = t.TransformPoint(new Vector3(0, 0, 0.5f));
        bool fromStart = Flat(a - worker).Length() <= Flat(b - worker).Length();
        float overshoot = 0.6f / MathF.Max(scale.Z, 0.01f);
        for (int i = 0; i < lanes; i++)
        {
            float x = lanes == 1 ? 0f : -0.5f + (i + 0.5f) / lanes;
            float z0 = fromStart ? -0.5f - overshoot : 0.5f + overshoot;
            float z1 = -z0;
            if (i % 2 == 1) (z0, z1) = (z1, z0);
            _waypoints.Add(t.TransformPoint(new Vector3(x, 0, z0)));
            _waypoints.Add(t.TransformPoint(new Vector3(x, 0, z1)));
        }
    }

    private float StripWidth()
    {
        var paver = _worker!.paverController?.currentPaver;
        var brush = paver?.GetComponentInChildren<SphereBrush>(includeInactive: true);
        return brush is null ? 2f : brush.WorldRadius * 2f;
    }

    private Player? NearestOther(Vector3 at, float within)
    {
        Player? found = null;
        float best = within;
        foreach (var other in _others)
        {
            if (!other.IsActiveAndEnabled) continue;
            float dist = Flat(other.Transform.Position - at).Length();
            if (dist < best)
            {
                best = dist;
                found = other;
            }
        }
        return found;
    }

    private static Vector3 StepAwayFrom(Vector3 zone, Vector3 other)
    {
        var away = Flat(zone - other);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
        return zone + away * (YieldDistance + 1f);
    }

    /// <summary>
    /// A point to walk to instead of <paramref name="goal"/> when the straight way there passes through
    /// another worker or a keep-out zone: beside the first such thing on the way, or straight out of
    /// one it already stands too near to. Null when the way is clear.
    /// </summary>
    private Vector3? Bypass(Vector3 worker, Vector3 goal)
    {
        var toGoal = Flat(goal - worker);
        float distance = toGoal.Length();
        if (distance < 1e-3f) return null;
        var dir = toGoal / distance;
        Vector3? best = null;
        float bestAlong = float.MaxValue;
        foreach (var other in _others)
            if (other.IsActiveAndEnabled) Check(other.Transform.Position, BodyRadius, ref best, ref bestAlong);
        foreach (var zone in _keepOut) Check(zone, KeepOutRadius, ref best, ref bestAlong);
        return best;

        void Check(Vector3 obstacle, float radius, ref Vector3? best, ref float bestAlong)
        {
            // A goal inside the ring cannot be kept away from; walking on is all there is.
            if (Flat(goal - obstacle).Length() < radius) return;
            var rel = Flat(obstacle - worker);
            float near = rel.Length();
            if (near < radius)
            {
                // Too close already: out first, leaning towards the goal.
                var outward = near > 1e-3f ? -rel / near : new Vector3(dir.Z, 0f, -dir.X);
                best = worker + Vector3.Normalize(outward + dir * 0.3f) * (radius - near + 0.5f);
                bestAlong = float.MinValue;
                return;
            }
            float along = Vector3.Dot(rel, dir);
            if (along <= 0f || along > distance || along >= bestAlong) return;
            var lateral = rel - dir * along;
            float side = lateral.Length();
            if (side >= radius) return;
            // Pass on the side the way already leans to; dead ahead, on the right.
            var away = side > 1e-3f ? -lateral / side : new Vector3(dir.Z, 0f, -dir.X);
            best = obstacle + away * (radius + 0.4f);
            bestAlong = along;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
