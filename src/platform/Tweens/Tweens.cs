using System.Numerics;
using System.Runtime.CompilerServices;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.UI;

namespace Roadsmith.Platform.Tweens;

/// <summary>
/// The game's tweens: positions, rotations, scales, canvas alpha and plain values eased over time.
/// One per game (<c>context.GetSystem&lt;Tweens&gt;()</c>); main thread only. Tweens advance once a
/// frame, after routines, by the scaled frame time, in the order they were started. Records are
/// pooled, so starting a tween allocates nothing beyond the caller's own lambdas.
/// </summary>
/// <remarks>
/// A tween reads its start value when it begins: at its first update, or at the update in which its
/// delay runs out. A tween whose target object is destroyed, or whose scene unloads, ends silently.
/// A cancelled tween never completes. A tween started by a tween callback gets its first update in
/// the next frame.
/// </remarks>
[EngineSystem(SystemScope.Game, SystemOrder.Tweens)]
public sealed class Tweens : EngineSystem
{
    /// <summary>Records made up front; the pool doubles when they run out.</summary>
    public const int DefaultCapacity = 4000;

    // Float frame times summed in double can land a hair short of the duration; this keeps a tween
    // of n frames' length from needing an n+1st frame.
    private const double EndEpsilon = 1e-6;

    private readonly GameContext _context;

    // Two halves of each tween at the same slot: what the update pass reads every frame, and the rest.
    private TweenMotion[] _motions;
    private TweenRecord[] _records;
    private int[] _free;
    private int _freeCount;

    // Slots in start order; a released tween leaves -1 until the next compaction, so releases
    // during an update pass never shift what the pass has yet to visit.
    private int[] _order;
    private int _orderCount;
    private int _holes;
    private bool _advancing;
    private int _nextId = 1;

    public Tweens(GameContext context)
    {
        _context = context;
        _motions = new TweenMotion[DefaultCapacity];
        _records = new TweenRecord[DefaultCapacity];
        _free = new int[DefaultCapacity];
        _order = new int[DefaultCapacity];
        PushFreeSlots(0, DefaultCapacity);
    }

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int RunningCount { get; private set; }

    /// <summary>Records the pool holds now, in use or free.</summary>
    public int Capacity => _records.Length;

    /// <summary>Makes room for <paramref name="records"/> tweens at once, so the pool need not grow during play. Never shrinks.</summary>
    public void SetCapacity(int records)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(records);
        if (records > _records.Length) Grow(records);
    }

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public TweenHandle Move(SceneObject target, Vector3 to, float duration) =>
        Start(TweenKind.Move, target, null, new Vector4(to, 0f), duration);

    public TweenHandle MoveLocal(SceneObject target, Vector3 to, float duration) =>
        Start(TweenKind.MoveLocal, target, null, new Vector4(to, 0f), duration);

    /// <summary>Moves only the y of the local position; x and z stay free for others to change.</summary>
    public TweenHandle MoveLocalY(SceneObject target, float to, float duration) =>
        Start(TweenKind.MoveLocalY, target, null, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Turns the object's world rotation to <paramref name="to"/> along the shorter arc.</summary>
    public TweenHandle Rotate(SceneObject target, Quaternion to, float duration) =>
        Start(TweenKind.Rotate, target, null, new Vector4(to.X, to.Y, to.Z, to.W), duration);

    /// <summary>
    /// Turns the local Euler angles (degrees) to <paramref name="toLocalEuler"/>, each axis on its
    /// own, from the angles the object has when the tween begins (each in [0, 360)); so 0 → 360 is a
    /// full spin and 350 → 10 turns 340° back rather than 20° on.
    /// </summary>
    public TweenHandle RotateEuler(SceneObject target, Vector3 toLocalEuler, float duration) =>
        Start(TweenKind.RotateEuler, target, null, new Vector4(toLocalEuler, 0f), duration);

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public TweenHandle Scale(SceneObject target, Vector3 to, float duration) =>
        Start(TweenKind.Scale, target, null, new Vector4(to, 0f), duration);

    /// <summary>Switches the object on at zero size and scales it up to the local scale it had: how things appear.</summary>
    public TweenHandle GrowIn(SceneObject target, float duration)
    {
        var scale = target.Transform.LocalScale;
        target.Transform.LocalScale = Vector3.Zero;
        target.SetActive(true);
        return Scale(target, scale, duration);
    }

    public TweenHandle ScaleX(SceneObject target, float to, float duration) =>
        Start(TweenKind.ScaleX, target, null, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Fades the group's alpha to <paramref name="to"/>; values are kept within [0, 1] even on overshooting curves. The group's object is the target.</summary>
    public TweenHandle Alpha(CanvasGroup group, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.IsDestroyed) return default;
        return Start(TweenKind.Alpha, group.Object, group, new Vector4(to, 0f, 0f, 0f), duration);
    }

    /// <summary>
    /// Eases a number from <paramref name="from"/> to <paramref name="to"/> and hands each frame's value
    /// to <paramref name="onUpdate"/>. <paramref name="owner"/> is the target for cancelling and for
    /// ending with its object. An update callback that throws is logged and ends the tween.
    /// </summary>
    public TweenHandle Value(SceneObject owner, float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var handle = Start(TweenKind.Value, owner, null, new Vector4(to, 0f, 0f, 0f), duration);
        if (handle.IsRunning)
        {
            _motions[handle.Slot].From = new Vector4(from, 0f, 0f, 0f);
            _records[handle.Slot].OnUpdate = onUpdate;
        }
        return handle;
    }

    /// <summary>Cancels every running tween with this id; none of them completes. True when there was one.</summary>
    public bool Cancel(int id)
    {
        bool any = false;
        for (int i = 0; i < _orderCount; i++)
        {
            int slot = _order[i];
            if (slot >= 0 && _records[slot].Id == id)
            {
                Release(slot);
                any = true;
            }
        }
        return any;
    }

    /// <summary>Cancels every tween whose target is this object (not its children); returns how many.</summary>
    public int Cancel(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int count = 0;
        for (int i = 0; i < _orderCount; i++)
        {
            int slot = _order[i];
            if (slot >= 0 && ReferenceEquals(_motions[slot].Target, target))
            {
                Release(slot);
                count++;
            }
        }
        return count;
    }

    /// <summary>True while a tween targets this object, including one still waiting out its delay.</summary>
    public bool IsTweening(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _orderCount; i++)
        {
            int slot = _order[i];
            if (slot >= 0 && ReferenceEquals(_motions[slot].Target, target)) return true;
        }
        return false;
    }

    /// <summary>The tween phase of a frame: every tween started before it advances by the scaled frame time.</summary>
    protected internal override void Frame(float deltaTime)
    {
        _advancing = true;
        try
        {
            int n = _orderCount;
            for (int i = 0; i < n; i++)
            {
                int slot = _order[i];
                if (slot >= 0) Advance(slot, deltaTime);
            }
        }
        finally
        {
            _advancing = false;
        }
        if (_holes > 0) Compact();
    }

    /// <summary>Before a scene's objects are torn down: its tweens end without completing.</summary>
    protected internal override void SceneUnloading(Scene scene)
    {
        for (int i = 0; i < _orderCount; i++)
        {
            int slot = _order[i];
            if (slot >= 0 && _motions[slot].Target!.Scene == scene) Release(slot);
        }
    }

    internal bool IsLive(int slot, int generation)
    {
        ref var r = ref _records[slot];
        return r.Generation == generation && r.Live;
    }

    internal void SetEase(int slot, int generation, Ease ease)
    {
        if (IsLive(slot, generation)) _motions[slot].Ease = ease;
    }

    internal void SetDelay(int slot, int generation, float seconds)
    {
        if (!IsLive(slot, generation)) return;
        ref var m = ref _motions[slot];
        if (!m.Started) m.Clock = seconds > 0f ? -(double)seconds : 0.0;
    }

    internal void SetLoopPingPong(int slot, int generation, int loops)
    {
        if (IsLive(slot, generation)) _motions[slot].Loops = loops < 0 ? -1 : loops;
    }

    internal void SetOnComplete(int slot, int generation, Action? callback)
    {
        if (IsLive(slot, generation)) _records[slot].OnComplete = callback;
    }

    internal bool SetId(int slot, int generation, int id)
    {
        if (!IsLive(slot, generation)) return false;
        _records[slot].Id = id;
        return true;
    }

    internal bool Cancel(int slot, int generation)
    {
        if (!IsLive(slot, generation)) return false;
        Release(slot);
        return true;
    }

    private TweenHandle Start(TweenKind kind, SceneObject target, CanvasGroup? group, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyPending || target.IsDestroyed) return default;
        if (_freeCount == 0) Grow(_records.Length * 2);
        if (_orderCount == _order.Length) MakeOrderRoom();
        int slot = _free[--_freeCount];
        int id = _nextId++;
        if (_nextId <= 0) _nextId = 1;

        ref var m = ref _motions[slot];
        m.Target = target;
        m.From = default;
        m.To = to;
        m.Clock = 0.0;
        m.Rate = duration > 0f ? 1f / duration : 0f;
        m.Loops = 0;
        m.Kind = kind;
        m.Ease = Ease.Linear;
        m.Started = false;

        ref var r = ref _records[slot];
        r.Group = group;
        r.OnUpdate = null;
        r.OnComplete = null;
        r.Id = id;
        r.Order = _orderCount;
        r.LoopsDone = 0;
        r.Live = true;
        _order[_orderCount++] = slot;
        RunningCount++;
        return new TweenHandle(this, slot, r.Generation, id);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance(int slot, float dt)
    {
        ref var m = ref _motions[slot];
        var target = m.Target!;
        // Destroying an object marks it pending at once and destroyed later, so one flag covers both.
        if (target.IsDestroyPending)
        {
            Release(slot);
            return;
        }

        double phase;
        if (m.Started)
        {
            phase = m.Clock + dt * m.Rate;
        }
        else
        {
            double waited = m.Clock + dt;
            m.Clock = waited;
            if (waited < -EndEpsilon) return;
            if (!ReadStart(slot, ref m)) return;
            m.Started = true;
            phase = Math.Max(waited, 0.0) * m.Rate;
            if (m.Rate == 0f)
            {
                // A tween of no length jumps to its end whatever its loops say, rather than loop for ever in one frame.
                m.Loops = 0;
                phase = 1.0;
            }
        }

        bool done = false;
        float t;
        if (m.Loops == 0)
        {
            done = phase >= 1.0 - EndEpsilon;
            t = done ? 1f : (float)phase;
        }
        else
        {
            if (phase >= 2.0 - EndEpsilon)
            {
                phase = FinishRoundTrips(slot, m.Loops, phase);
                done = phase < 0.0;
            }
            // The way back is the way there played backwards.
            t = done ? 0f : (float)(phase <= 1.0 ? phase : 2.0 - phase);
        }
        m.Clock = phase;
        float k = m.Ease == Ease.Linear ? t : Easing.Evaluate(m.Ease, t);

        switch (m.Kind)
        {
            case TweenKind.Move:
                target.Transform.Position = Lerp3(m.From, m.To, k);
                break;
            case TweenKind.MoveLocal:
                target.Transform.LocalPosition = Lerp3(m.From, m.To, k);
                break;
            case TweenKind.MoveLocalY:
            {
                var tr = target.Transform;
                var p = tr.LocalPosition;
                p.Y = m.From.X + (m.To.X - m.From.X) * k;
                tr.LocalPosition = p;
                break;
            }
            case TweenKind.Rotate:
                ApplyRotation(target.Transform, m.From, m.To, m.HalfTurn * k);
                break;
            case TweenKind.RotateEuler:
                ApplyEuler(target.Transform, m.From, m.To, k);
                break;
            case TweenKind.Scale:
                target.Transform.LocalScale = Lerp3(m.From, m.To, k);
                break;
            case TweenKind.ScaleX:
            {
                var tr = target.Transform;
                var sc = tr.LocalScale;
                sc.X = m.From.X + (m.To.X - m.From.X) * k;
                tr.LocalScale = sc;
                break;
            }
            case TweenKind.Alpha:
            {
                var group = _records[slot].Group!;
                if (group.IsDestroyed)
                {
                    Release(slot);
                    return;
                }
                group.alpha = Math.Clamp(m.From.X + (m.To.X - m.From.X) * k, 0f, 1f);
                break;
            }
            case TweenKind.Value:
                if (!RunUpdate(slot, m.From.X + (m.To.X - m.From.X) * k)) return;
                break;
        }
        if (done) Complete(slot);
    }

    // Folds a phase past the end of a round trip back into [0, 2), counting the trips it passed (a
    // long frame may pass several); -1 when the last trip is over. A flag returned through an out
    // parameter would pin the caller's local to the stack on every update.
    private double FinishRoundTrips(int slot, int loops, double phase)
    {
        double trips = Math.Floor((phase + EndEpsilon) / 2.0);
        if (loops > 0)
        {
            ref var r = ref _records[slot];
            r.LoopsDone = (int)Math.Min(r.LoopsDone + trips, int.MaxValue);
            if (r.LoopsDone >= loops) return -1.0;
        }
        return Math.Max(phase - 2.0 * trips, 0.0);
    }

    // False when the tween ended inside its callback (cancelled, or the callback threw). The
    // callback may start tweens and so move the arrays: callers must not hold refs into them across it.
    private bool RunUpdate(int slot, float value)
    {
        ref var r = ref _records[slot];
        var callback = r.OnUpdate!;
        int generation = r.Generation;
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            Fail("update", _motions[slot].Target!, e);
            Cancel(slot, generation);
            return false;
        }
        return IsLive(slot, generation);
    }

    private void Complete(int slot)
    {
        var callback = _records[slot].OnComplete;
        var target = _motions[slot].Target!;
        Release(slot);
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Fail("completion", target, e);
        }
    }

    private void Fail(string what, SceneObject target, Exception e) =>
        _context.Log.Error($"The {what} callback of a tween on '{target.Path}' failed: {e.GetType().Name}: {e.Message}", "tweens");

    // Takes the start value from the target; false when the tween ended instead (its group is gone).
    private bool ReadStart(int slot, ref TweenMotion m)
    {
        var tr = m.Target!.Transform;
        switch (m.Kind)
        {
            case TweenKind.Move:
                m.From = new Vector4(tr.Position, 0f);
                break;
            case TweenKind.MoveLocal:
                m.From = new Vector4(tr.LocalPosition, 0f);
                break;
            case TweenKind.MoveLocalY:
                m.From = new Vector4(tr.LocalPosition.Y, 0f, 0f, 0f);
                break;
            case TweenKind.Rotate:
            {
                var q = tr.Rotation;
                m.From = new Vector4(q.X, q.Y, q.Z, q.W);
                var arc = ArcBetween(q, AsQuaternion(m.To));
                var turned = q * new Quaternion(arc.X, arc.Y, arc.Z, 0f);
                m.To = new Vector4(turned.X, turned.Y, turned.Z, turned.W);
                m.HalfTurn = arc.W;
                break;
            }
            case TweenKind.RotateEuler:
                m.From = new Vector4(tr.LocalEulerAngles, 0f);
                break;
            case TweenKind.Scale:
                m.From = new Vector4(tr.LocalScale, 0f);
                break;
            case TweenKind.ScaleX:
                m.From = new Vector4(tr.LocalScale.X, 0f, 0f, 0f);
                break;
            case TweenKind.Alpha:
            {
                var group = _records[slot].Group!;
                if (group.IsDestroyed)
                {
                    Release(slot);
                    return false;
                }
                m.From = new Vector4(group.alpha, 0f, 0f, 0f);
                break;
            }
        }
        return true;
    }

    private void Release(int slot)
    {
        ref var r = ref _records[slot];
        if (!r.Live) return;
        _order[r.Order] = -1;
        _holes++;
        r.Live = false;
        r.Generation++;
        _motions[slot].Target = null;
        r.Group = null;
        r.OnUpdate = null;
        r.OnComplete = null;
        _free[_freeCount++] = slot;
        RunningCount--;
    }

    private void Grow(int records)
    {
        int old = _records.Length;
        Array.Resize(ref _motions, records);
        Array.Resize(ref _records, records);
        Array.Resize(ref _free, records);
        PushFreeSlots(old, records);
    }

    private void PushFreeSlots(int from, int to)
    {
        // Highest first, so the lowest slots are handed out first.
        for (int s = to - 1; s >= from; s--) _free[_freeCount++] = s;
    }

    private void MakeOrderRoom()
    {
        if (!_advancing && _holes > 0) Compact();
        if (_orderCount == _order.Length) Array.Resize(ref _order, Math.Max(_order.Length * 2, _records.Length));
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _orderCount; i++)
        {
            int slot = _order[i];
            if (slot < 0) continue;
            _order[w] = slot;
            _records[slot].Order = w;
            w++;
        }
        _orderCount = w;
        _holes = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Lerp3(Vector4 from, Vector4 to, float k) => Vector4.Lerp(from, to, k).AsVector3();

    private static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // The turn from one rotation to another along the shorter arc, as its axis (X..Z) and half its
    // angle (W), so that each update takes one sine and cosine instead of a slerp's three. Atan2
    // rather than Acos keeps turns of a fraction of a degree.
    private static Vector4 ArcBetween(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(Quaternion.Conjugate(from) * to);
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-12f) return new Vector4(0f, 1f, 0f, 0f);
        return new Vector4(axis / sin, MathF.Atan2(sin, delta.W));
    }

    // Quaternion.Slerp(from, from·arc, k), extrapolating past the ends for overshooting curves:
    // from·(axis·sin a + cos a) is from·cos a + (from·axis)·sin a, and from·axis was worked out when
    // the tween began, which takes a quaternion product off every update's chain of dependent steps.
    // Kept out of the update pass, whose every call would otherwise pay for these locals' stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyRotation(Transform transform, Vector4 from, Vector4 turned, float halfAngle)
    {
        var (s, c) = TweenMath.SinCos(halfAngle);
        // A unit start turned about a unit axis is unit already: no need to normalise again.
        var q = from * c + turned * s;
        transform.SetRotationUnit(new Quaternion(q.X, q.Y, q.Z, q.W));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyEuler(Transform transform, Vector4 from, Vector4 to, float k) =>
        transform.SetLocalRotationUnit(FromEuler(Lerp3(from, to, k)));

    // MathX.Euler (z, then x, then y) written out with one SinCos per axis: about a quarter faster
    // here than going through Quaternion.CreateFromYawPitchRoll.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion FromEuler(Vector3 degrees)
    {
        var (sr, cr) = HalfSinCos(degrees.Z);
        var (sp, cp) = HalfSinCos(degrees.X);
        var (sy, cy) = HalfSinCos(degrees.Y);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    // Sine and cosine of half the angle. Most Euler tweens turn about one axis and leave the others
    // at exactly 0, whose values need no library call; the result is the same either way.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (float Sin, float Cos) HalfSinCos(float degrees)
    {
        const float halfRadians = MathX.Deg2Rad * 0.5f;
        return degrees == 0f ? (0f, 1f) : TweenMath.SinCos(degrees * halfRadians);
    }
}
