using System.Numerics;

/// <summary>
/// Leans a figure's upper body into a fast walk: <see cref="_parts"/> tip forward about a hip point,
/// by up to <see cref="_maxLean"/> degrees as the figure's speed over the ground climbs from
/// <see cref="_fromSpeed"/> to <see cref="_fullSpeed"/>, easing in and out. Measures the speed from
/// the figure's own movement. Our own presenter; main thread, after each frame's updates.
/// </summary>
public sealed class WalkLean : Component
{
    [Scene] private List<Transform> _parts = new();
    [Scene] private Vector3 _hip = new(0f, 0.62f, 0f);
    [Scene] private float _maxLean = 12f;
    [Scene] private float _fromSpeed = 3.5f;
    [Scene] private float _fullSpeed = 5.5f;

    // How quickly the lean follows the speed, per second.
    private const float Follow = 8f;

    private Vector3[] _restPositions = [];
    private Quaternion[] _restRotations = [];
    private Vector3 _lastPosition;
    private float _lean;
    private bool _started;

    /// <summary>The lean in degrees shown now.</summary>
    public float Lean => _lean;

    protected override void OnStart()
    {
        _restPositions = new Vector3[_parts.Count];
        _restRotations = new Quaternion[_parts.Count];
        for (int i = 0; i < _parts.Count; i++)
        {
            if (_parts[i] is null) continue;
            _restPositions[i] = _parts[i].LocalPosition;
            _restRotations[i] = _parts[i].LocalRotation;
        }
        _lastPosition = Transform.Position;
        _started = true;
    }

    protected override void OnAfterFrame()
    {
        if (!_started) return;
        float dt = Time.DeltaTime;
        var at = Transform.Position;
        var moved = at - _lastPosition;
        _lastPosition = at;
        if (dt <= 0f) return;
        moved.Y = 0f;
        float speed = moved.Length() / dt;
        float share = Math.Clamp((speed - _fromSpeed) / MathF.Max(_fullSpeed - _fromSpeed, 1e-3f), 0f, 1f);
        float goal = _maxLean * share * share * (3f - 2f * share);
        _lean += (goal - _lean) * Math.Clamp(Follow * dt, 0f, 1f);
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _lean * MathF.PI / 180f);
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (part is null) continue;
            part.LocalPosition = _hip + Vector3.Transform(_restPositions[i] - _hip, tip);
            part.LocalRotation = tip * _restRotations[i];
        }
    }
}
