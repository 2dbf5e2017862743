using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>
/// One scene's physics: its colliders and rigid bodies in a uniform grid, ray casts and overlap queries,
/// and at each physics step the bodies' moves, their push-out from solid colliders, and the trigger and
/// collision reports. Get it with <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>. Main thread only.
/// </summary>
/// <remarks>
/// Queries see colliders where they stood at the end of the last physics step or frame (and colliders
/// enabled since); call <see cref="SyncTransforms"/> to see transforms moved in between.
/// </remarks>
[EngineSystem(SystemScope.Scene, SystemOrder.Physics)]
public sealed class PhysicsWorld : EngineSystem
{
    public const float DefaultCellSize = 4f;
    private const int PushIterations = 4;
    private const float PushTolerance = 1e-5f;

    private readonly Scene _scene;
    private readonly SpatialGrid _grid = new(DefaultCellSize);
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _fresh = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Collider> _candidates = new(64);
    private readonly List<ContactPair> _events = new(64);
    private readonly int[] _ignored = new int[32];
    // Collision reports, filled anew for every contact delivered: a contact makes no garbage.
    private readonly Collision _reportToA = new(), _reportToB = new();
    // Room for the contacts of a busy level (money packs piled on a worker, items on a shelf), so that
    // a crowd of contacts met for the first time in play does not grow them.
    private Dictionary<PairKey, ContactPair> _pairs = new(ContactRoom), _nextPairs = new(ContactRoom);
    private const int ContactRoom = 256;
    private int _serials, _stamp, _bodyEpoch, _looked;

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    public PhysicsWorld(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    /// <summary>Edge of a grid cell in world units. Changing it re-files every collider.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (value == _grid.CellSize) return;
            _grid.SetCellSize(value);
            _grid.Clear();
            foreach (var c in _colliders)
            {
                c.EnsureShape();
                _grid.Insert(c);
                c.GridRevision = c.ShapeRevision;
            }
        }
    }

    /// <summary>Acceleration of bodies with <see cref="Rigidbody.useGravity"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solid colliders closer than this count as touching, so a body resting on a wall keeps its contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders the last step's contact search looked at; the grid keeps it near the number of close pairs.</summary>
    internal int LastStepCandidates { get; private set; }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each other for contacts and reports (not for queries).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayers(a, b);
        if (ignore)
        {
            _ignored[a] |= 1 << b;
            _ignored[b] |= 1 << a;
        }
        else
        {
            _ignored[a] &= ~(1 << b);
            _ignored[b] &= ~(1 << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayers(a, b);
        return (_ignored[a] & (1 << b)) != 0;
    }

    private static void CheckLayers(int a, int b)
    {
        if (a is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "layers run from 0 to 31");
        if (b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "layers run from 0 to 31");
    }

    /// <summary>
    /// The nearest solid (non-trigger) collider on <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit. Any time on the main thread.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (!UnitDirection(direction, maxDistance, out var dir)) return false;
        var best = new RayBest { T = maxDistance };
        Cast(origin, dir, maxDistance, layerMask, includeTriggers: false, null, ref best);
        if (best.Collider is null) return false;
        hit = new RaycastHit(origin + dir * best.T, best.Normal, best.T, best.Collider, best.Uv);
        return true;
    }

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that the ray enters, nearest first, into
    /// <paramref name="results"/> (cleared first; reuse it to avoid allocation). Returns the count.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (!UnitDirection(direction, maxDistance, out var dir)) return 0;
        var best = new RayBest { T = maxDistance };
        Cast(origin, dir, maxDistance, layerMask, includeTriggers, results, ref best);
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that overlaps the sphere, into <paramref name="results"/>
    /// (cleared first; reuse it to avoid allocation). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        SyncFresh();
        var probe = new WorldShape
        {
            Kind = ShapeKind.Sphere, Center = center, Radius = radius, Half = new Vector3(radius),
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
            Min = center - new Vector3(radius), Max = center + new Vector3(radius),
        };
        Gather(probe.Min, probe.Max);
        foreach (var c in _candidates)
        {
            if ((layerMask & (1 << c.Object.Layer)) == 0 || (c.isTrigger && !includeTriggers)) continue;
            if (ShapeMath.Penetration(probe, c.Shape, 0f, out _, out _)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Brings every collider's shape and grid cells up to date with its transform now.</summary>
    public void SyncTransforms()
    {
        _fresh.Clear();
        for (int i = 0; i < _colliders.Count; i++) SyncOne(_colliders[i]);
    }

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World?.Unregister(c);
        c.World = this;
        if (++_serials == 0) _serials = 1;
        c.Serial = _serials;
        c.Stamp = 0;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.ForgetCachedState();
        c.EnsureShape();
        _grid.Insert(c);
        c.GridRevision = c.ShapeRevision;
        // Scene values may still change before the next query (AddComponent, then set the size).
        _fresh.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        _grid.Remove(c);
        int i = c.ListIndex, last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[i] = moved;
        moved.ListIndex = i;
        _colliders.RemoveAt(last);
        c.World = null;
        c.Serial = 0;
        c.ListIndex = -1;
        c.Body = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        _bodyEpoch++;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        int i = rb.ListIndex, last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[i] = moved;
        moved.ListIndex = i;
        _bodies.RemoveAt(last);
        rb.World = null;
        rb.ListIndex = -1;
        rb.Colliders.Clear();
        _bodyEpoch++;
    }

    /// <summary>After the components' physics updates: moves, push-out, contacts, then the reports.</summary>
    protected internal override void PhysicsStep(float step)
    {
        SyncTransforms();
        CollectBodyColliders();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ApplyMoves(step, Gravity);
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].isKinematic) PushOut(_bodies[i]);
        for (int i = 0; i < _bodyColliders.Count; i++) SyncOne(_bodyColliders[i]);
        FindContacts();
        RaiseReports();
    }

    /// <summary>Picks up transforms moved by frame updates, routines and tweens, for the frame's queries.</summary>
    protected internal override void Frame(float deltaTime) => SyncTransforms();

    protected internal override void SceneUnloading(Scene scene)
    {
        if (scene != _scene) return;
        _pairs.Clear();
        _nextPairs.Clear();
        _events.Clear();
    }

    private static bool UnitDirection(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        float len = direction.Length();
        dir = len > 1e-12f ? direction / len : default;
        return len > 1e-12f && maxDistance > 0f && !float.IsNaN(len);
    }

    private void SyncFresh()
    {
        if (_fresh.Count == 0) return;
        for (int i = 0; i < _fresh.Count; i++)
            if (_fresh[i].World == this) SyncOne(_fresh[i]);
        _fresh.Clear();
    }

    private void SyncOne(Collider c)
    {
        c.EnsureShape();
        if (c.GridRevision == c.ShapeRevision) return;
        _grid.Update(c);
        c.GridRevision = c.ShapeRevision;
    }

    private void CollectBodyColliders()
    {
        _bodyColliders.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Colliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.RefreshBody(_bodyEpoch);
            if (c.Body is not { } body || body.World != this)
            {
                c.Body = null;
                continue;
            }
            _bodyColliders.Add(c);
            body.Colliders.Add(c);
        }
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            foreach (var c in _colliders) c.Stamp = 0;
            _stamp = 0;
        }
        return ++_stamp;
    }

    /// <summary>Fills <see cref="_candidates"/> with the colliders whose boxes meet the given box, each once.</summary>
    private void Gather(Vector3 min, Vector3 max)
    {
        _candidates.Clear();
        int stamp = NextStamp();
        var large = _grid.Large;
        for (int i = 0; i < large.Count; i++) Consider(large[i], stamp, min, max);
        if (!_grid.HasCells) return;
        var lo = CellKey.Max(CellKey.Of(min, _grid.Inverse), _grid.MinCell);
        var hi = CellKey.Min(CellKey.Of(max, _grid.Inverse), _grid.MaxCell);
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    var cell = _grid.Cell(new CellKey(x, y, z));
                    if (cell is null) continue;
                    for (int i = 0; i < cell.Count; i++) Consider(cell[i], stamp, min, max);
                }
    }

    private void Consider(Collider c, int stamp, Vector3 min, Vector3 max)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        _looked++;
        c.EnsureShape();
        ref readonly var s = ref c.Shape;
        if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) return;
        _candidates.Add(c);
    }

    private bool Ignores(Collider a, Collider b) => (_ignored[a.Object.Layer] & (1 << b.Object.Layer)) != 0;

    private void PushOut(Rigidbody body)
    {
        var own = body.Colliders;
        var transform = body.Transform;
        for (int iteration = 0; iteration < PushIterations; iteration++)
        {
            bool moved = false;
            for (int i = 0; i < own.Count; i++)
            {
                var c = own[i];
                if (c.isTrigger) continue;
                c.EnsureShape();
                Gather(c.Shape.Min, c.Shape.Max);
                for (int j = 0; j < _candidates.Count; j++)
                {
                    var other = _candidates[j];
                    if (other.isTrigger || other.Body == body || Ignores(c, other)) continue;
                    if (!ShapeMath.Penetration(c.Shape, other.Shape, 0f, out var normal, out float depth) || depth <= PushTolerance) continue;
                    transform.Position += normal * depth;
                    body.CancelVelocityInto(normal);
                    c.EnsureShape();
                    moved = true;
                }
            }
            if (!moved) break;
        }
    }

    private void FindContacts()
    {
        _nextPairs.Clear();
        _looked = 0;
        float margin = ContactOffset;
        var pad = new Vector3(margin);
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            var c = _bodyColliders[i];
            var body = c.Body;
            Gather(c.Shape.Min - pad, c.Shape.Max + pad);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var o = _candidates[j];
                if (o == c || o.Body == body) continue;
                // A pair of two bodies' colliders is looked at from one side only.
                if (o.Body != null && o.Serial < c.Serial) continue;
                if (Ignores(c, o)) continue;
                bool trigger = c.isTrigger || o.isTrigger;
                if (!ShapeMath.Penetration(c.Shape, o.Shape, trigger ? 0f : margin, out var normal, out _)) continue;
                bool cFirst = c.Serial < o.Serial;
                var pair = new ContactPair
                {
                    A = cFirst ? c : o,
                    B = cFirst ? o : c,
                    Trigger = trigger,
                };
                pair.SerialA = pair.A.Serial;
                pair.SerialB = pair.B.Serial;
                if (!trigger)
                {
                    pair.Normal = cFirst ? normal : -normal;
                    pair.Point = o.Shape.ClosestPoint(c.Shape.ClosestPoint(o.Shape.Center));
                }
                _nextPairs[new PairKey(pair.SerialA, pair.SerialB, trigger)] = pair;
            }
        }
        LastStepCandidates = _looked;
    }

    private void RaiseReports()
    {
        _events.Clear();
        foreach (var entry in _pairs)
        {
            if (_nextPairs.ContainsKey(entry.Key)) continue;
            var pair = entry.Value;
            // A pair whose collider was disabled since is dropped without a report.
            if (!pair.Trigger || !pair.IsCurrent(this)) continue;
            pair.Event = ContactEvent.TriggerExit;
            _events.Add(pair);
        }
        foreach (var entry in _nextPairs)
        {
            if (_pairs.ContainsKey(entry.Key)) continue;
            var pair = entry.Value;
            pair.Event = pair.Trigger ? ContactEvent.TriggerEnter : ContactEvent.CollisionEnter;
            _events.Add(pair);
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        for (int i = 0; i < _events.Count; i++)
        {
            // A callback earlier in this list may have disabled one of the colliders.
            if (_events[i].IsCurrent(this)) Deliver(_events[i]);
        }
        _events.Clear();
    }

    private void Deliver(in ContactPair e)
    {
        Collider a = e.A, b = e.B;
        SceneObject objA = a.Object, objB = b.Object;
        SceneObject? bodyA = a.Body?.Object, bodyB = b.Body?.Object;
        Collision? toA = null, toB = null;
        if (e.Event == ContactEvent.CollisionEnter)
        {
            toA = _reportToA.Set(b, e.Point, e.Normal);
            toB = _reportToB.Set(a, e.Point, -e.Normal);
        }
        Send(objA, e.Event, b, toA);
        if (objB != objA) Send(objB, e.Event, a, toB);
        if (bodyA != null && bodyA != objA && bodyA != objB) Send(bodyA, e.Event, b, toA);
        if (bodyB != null && bodyB != objA && bodyB != objB && bodyB != bodyA) Send(bodyB, e.Event, a, toB);
    }

    private void Send(SceneObject target, ContactEvent kind, Collider other, Collision? collision)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            _scene.Context.Watch.In(c, HookName(kind));
            try
            {
                switch (kind)
                {
                    case ContactEvent.TriggerEnter: (c as ITriggerListener)?.OnTriggerEnter(other); break;
                    case ContactEvent.TriggerExit: (c as ITriggerListener)?.OnTriggerExit(other); break;
                    default: (c as ICollisionListener)?.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex)
            {
                _scene.Context.Lifecycle.Report(c, HookName(kind), ex);
            }
        }
    }

    private static string HookName(ContactEvent kind) => kind switch
    {
        ContactEvent.TriggerEnter => nameof(ITriggerListener.OnTriggerEnter),
        ContactEvent.TriggerExit => nameof(ITriggerListener.OnTriggerExit),
        _ => nameof(ICollisionListener.OnCollisionEnter),
    };

    /// <summary>The nearest hit so far, or every hit when a list is given.</summary>
    private struct RayBest
    {
        public Collider? Collider;
        public float T;
        public Vector3 Normal;
        public Vector2 Uv;
    }

    private void Cast(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool includeTriggers, List<RaycastHit>? all, ref RayBest best)
    {
        SyncFresh();
        int stamp = NextStamp();
        var large = _grid.Large;
        for (int i = 0; i < large.Count; i++) TestRay(large[i], stamp, origin, dir, maxDistance, mask, includeTriggers, all, ref best);
        // A ray from nowhere (infinite or not a number) crosses no cell; stepping it would never end.
        if (!_grid.HasCells || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return;

        float cs = _grid.CellSize;
        CellKey lo = _grid.MinCell, hi = _grid.MaxCell;
        var boxMin = new Vector3(lo.X, lo.Y, lo.Z) * cs;
        var boxMax = new Vector3(hi.X + 1, hi.Y + 1, hi.Z + 1) * cs;
        float t0 = 0f, t1 = maxDistance;
        if (!ClipToBox(origin, dir, boxMin, boxMax, ref t0, ref t1)) return;

        Vector3 p = origin + dir * t0;
        int ix = Math.Clamp((int)MathF.Floor(p.X * _grid.Inverse), lo.X, hi.X);
        int iy = Math.Clamp((int)MathF.Floor(p.Y * _grid.Inverse), lo.Y, hi.Y);
        int iz = Math.Clamp((int)MathF.Floor(p.Z * _grid.Inverse), lo.Z, hi.Z);
        int sx = Math.Sign(dir.X), sy = Math.Sign(dir.Y), sz = Math.Sign(dir.Z);
        float dx = sx != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
        float dy = sy != 0 ? cs / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float dz = sz != 0 ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float nx = Boundary(ix, sx, cs, origin.X, dir.X);
        float ny = Boundary(iy, sy, cs, origin.Y, dir.Y);
        float nz = Boundary(iz, sz, cs, origin.Z, dir.Z);
        while (true)
        {
            var cell = _grid.Cell(new CellKey(ix, iy, iz));
            if (cell != null)
            {
                float limit = all is null ? best.T : maxDistance;
                for (int i = 0; i < cell.Count; i++) TestRay(cell[i], stamp, origin, dir, limit, mask, includeTriggers, all, ref best);
            }
            float exit = MathF.Min(nx, MathF.Min(ny, nz));
            // Whatever lies beyond this cell is farther than the hit already found.
            if (exit > t1 || (all is null && best.Collider != null && best.T <= exit)) return;
            if (nx <= ny && nx <= nz)
            {
                ix += sx;
                if (ix < lo.X || ix > hi.X) return;
                nx += dx;
            }
            else if (ny <= nz)
            {
                iy += sy;
                if (iy < lo.Y || iy > hi.Y) return;
                ny += dy;
            }
            else
            {
                iz += sz;
                if (iz < lo.Z || iz > hi.Z) return;
                nz += dz;
            }
        }
    }

    private static float Boundary(int cell, int sign, float cs, float origin, float dir) => sign switch
    {
        > 0 => ((cell + 1) * cs - origin) / dir,
        < 0 => (cell * cs - origin) / dir,
        _ => float.PositiveInfinity,
    };

    private static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, ref float t0, ref float t1) =>
        ClipAxis(o.X, d.X, min.X, max.X, ref t0, ref t1)
        && ClipAxis(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
        && ClipAxis(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);

    private static bool ClipAxis(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static void TestRay(Collider c, int stamp, Vector3 origin, Vector3 dir, float limit, int mask, bool includeTriggers, List<RaycastHit>? all, ref RayBest best)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        if ((mask & (1 << c.Object.Layer)) == 0 || (c.isTrigger && !includeTriggers)) return;
        c.EnsureShape();
        if (!ShapeMath.Ray(c.Shape, origin, dir, limit, out float t, out var normal, out var uv)) return;
        if (all != null)
        {
            all.Add(new RaycastHit(origin + dir * t, normal, t, c, uv));
            return;
        }
        if (best.Collider != null && t >= best.T) return;
        best.Collider = c;
        best.T = t;
        best.Normal = normal;
        best.Uv = uv;
    }
}
