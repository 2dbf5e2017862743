using System.Numerics;

/// <summary>
/// A car: grows in when it is made, drives its path at a constant speed once given one, and shrinks
/// away and is destroyed when it comes within reach of its route's end. Its heading follows the path's
/// turn about the vertical only, so it never pitches or rolls.
/// </summary>
public sealed class Car : Component
{
    private const float VanishDistance = 1.5f;
    private const float ScaleTime = 0.5f;

    private BezierPath? _path;
    private Vector3 _startScale;
    private bool _go;
    private float _time;
    private float _distanceTravelled;
    private Transform? _pointEnd;
    private float _distance;
    private int _pathCursor;

    private bool _vanishing;
    // Made with the car, so that its vanishing allocates nothing in the middle of play.
    private readonly Action _destroySelf;

    public Car() => _destroySelf = DestroySelf;

    // Cars of a spawner go back to it when they vanish, parked out of sight, instead of being destroyed.
    private static readonly Vector3 ParkedPosition = new(0f, -1000f, 0f);
    private CarSpawnerBase? _pool;
    private int _poolSlot;

    // The parent's placement as last seen by Place, kept until its version moves on.
    private Transform? _parent;
    private int _parentVersion;
    private Matrix4x4 _parentWorldToLocal;
    private Quaternion _parentInverseRotation;

    /// <summary>Whether the car is parked in its spawner's pool, waiting to be sent out again.</summary>
    public bool IsParked { get; private set; }

    /// <summary>Whether the car is shrinking away to be destroyed.</summary>
    public bool IsVanishing => _vanishing;

    /// <summary>Distance driven since <see cref="GoToPoint"/>.</summary>
    public float DistanceTravelled => _distanceTravelled;

    // Runs during cloning, before the spawner places the car.
    protected override void OnCreate()
    {
        _startScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        Appear();
    }

    /// <summary>Sets the car driving along <paramref name="path"/> at <paramref name="time"/> units a second from the next frame, to vanish near <paramref name="target"/>.</summary>
    public void GoToPoint(Transform target, float time, BezierPath path)
    {
        _pointEnd = target;
        _path = path;
        _pathCursor = 0;
        _time = time;
        _go = true;
    }

    /// <summary>Grows the car from its current scale to the template's over half a second.</summary>
    public void Appear() => this.Tweens().Scale(Object, _startScale, ScaleTime).SetEase(Ease.OutExpo);

    /// <summary>Shrinks the car away over half a second, then destroys it. Later calls do nothing.</summary>
    public void DestroyCar()
    {
        // Called every frame while the car is near its end; only the first call may start the shrink,
        // or each new tween would restart it and schedule another destroy.
        if (_vanishing) return;
        _vanishing = true;
        var tweens = this.Tweens();
        tweens.Cancel(Object);
        tweens.Scale(Object, Vector3.Zero, ScaleTime).SetEase(Ease.OutExpo).SetOnComplete(_destroySelf);
    }

    protected override void OnFrame()
    {
        if (!_go || _path is null) return;
        _distanceTravelled += _time * Time.DeltaTime;
        _path.SampleDirectionAtDistance(_distanceTravelled, ref _pathCursor, out var point, out var direction, loop: true);
        // A path heading straight up or down has no turn about the vertical: keep the last heading.
        Place(point, YawOf(direction, out var yaw), yaw);
        if (_pointEnd is null) return;
        _distance = Vector3.Distance(point, _pointEnd.Position);
        if (_distance < VanishDistance) DestroyCar();
    }

    /// <summary>
    /// The turn about the vertical of the path's rotation at a heading, that is the quaternion (0, y, 0, w)
    /// of its y and w, normalised. The path's rotation faces the heading with world up, a yaw followed by
    /// a pitch, so those two are the yaw's half-angle sine and cosine scaled by the pitch's half-angle
    /// cosine: the horizontal part of the unit heading gives them at once, without building the whole
    /// rotation. False when the heading has no horizontal part.
    /// </summary>
    internal static bool YawOf(Vector3 heading, out Quaternion yaw)
    {
        float flat = MathF.Sqrt(heading.X * heading.X + heading.Z * heading.Z);
        if (flat <= 1e-6f)
        {
            yaw = Quaternion.Identity;
            return false;
        }
        // (sin a, 1 + cos a) points along (sin a/2, cos a/2) for a turn of a from +z.
        float y = heading.X, w = flat + heading.Z;
        float squared = y * y + w * w;
        if (squared <= 1e-12f * flat * flat)
        {
            yaw = new Quaternion(0f, 1f, 0f, 0f);
            return true;
        }
        float inverse = 1f / MathF.Sqrt(squared);
        yaw = new Quaternion(0f, y * inverse, 0f, w * inverse);
        return true;
    }

    // Sets the world placement as the transform's own setters would, but with the parent's inverse kept
    // while the parent stays put, and the car's parts marked changed once instead of twice: the
    // setters would invert the parent's matrix and walk every part for each car every frame.
    private void Place(Vector3 point, bool turn, Quaternion yaw)
    {
        var transform = Transform;
        var parent = transform.Parent;
        if (parent is null)
        {
            if (turn) transform.SetLocalPositionAndRotation(point, yaw);
            else transform.LocalPosition = point;
            return;
        }
        if (parent != _parent || parent.Version != _parentVersion)
        {
            _parent = parent;
            _parentVersion = parent.Version;
            _parentWorldToLocal = parent.WorldToLocal;
            _parentInverseRotation = Quaternion.Inverse(parent.Rotation);
        }
        var local = Vector3.Transform(point, _parentWorldToLocal);
        if (turn) transform.SetLocalPositionAndRotation(local, _parentInverseRotation * yaw);
        else transform.LocalPosition = local;
    }

    private void DestroySelf()
    {
        if (_pool is null)
        {
            Destroy(Object);
            return;
        }
        _go = false;
        IsParked = true;
        Transform.Position = ParkedPosition;
        _pool.Park(this, _poolSlot);
    }

    /// <summary>Marks the car as one of <paramref name="pool"/>'s, made from its template number <paramref name="slot"/>.</summary>
    internal void JoinPool(CarSpawnerBase pool, int slot)
    {
        _pool = pool;
        _poolSlot = slot;
    }

    /// <summary>Brings a parked car back as if newly made: not driving, growing in from nothing.</summary>
    internal void Unpark()
    {
        IsParked = false;
        _vanishing = false;
        _go = false;
        _distanceTravelled = 0f;
        _pointEnd = null;
        _path = null;
        Transform.LocalScale = Vector3.Zero;
        Appear();
    }
}
