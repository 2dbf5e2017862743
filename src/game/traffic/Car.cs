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

    private bool _vanishing;
    private Action? _destroySelf;

    // Cars of a spawner go back to it when they vanish, parked out of sight, instead of being destroyed.
    private static readonly Vector3 ParkedPosition = new(0f, -1000f, 0f);
    private CarSpawnerBase? _pool;
    private int _poolSlot;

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
        tweens.Scale(Object, Vector3.Zero, ScaleTime).SetEase(Ease.OutExpo).SetOnComplete(_destroySelf ??= DestroySelf);
    }

    protected override void OnFrame()
    {
        if (!_go || _path is null) return;
        _distanceTravelled += _time * Time.DeltaTime;
        _path.SampleAtDistance(_distanceTravelled, out var point, out var rotation, loop: true);
        var yaw = new Quaternion(0f, rotation.Y, 0f, rotation.W);
        // A path heading straight up or down has no turn about the vertical: keep the last heading.
        float length = yaw.Length();
        if (length > 1e-5f) Transform.SetPositionAndRotation(point, Quaternion.Multiply(yaw, 1f / length));
        else Transform.Position = point;
        if (_pointEnd is null) return;
        _distance = Vector3.Distance(point, _pointEnd.Position);
        if (_distance < VanishDistance) DestroyCar();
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
