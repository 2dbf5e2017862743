using System.Numerics;

/// <summary>
/// Keeps the camera at a world-space offset from the followed point, covering a fixed share of the
/// remaining way every physics step, and optionally turns it towards a look-at point. Other parts steer
/// it only through the operations below; main thread only.
/// </summary>
public sealed class CameraFollow : Component
{
    private const float TurnRate = 5f;

    private Transform? _target;
    [Scene] private Transform? _playerTarget;
    [Scene] private Transform? _lookAtTarget;
    [Scene] private float _smoothSpeed = 0.1f;
    [Scene] private bool _defineOffsetOnStart = true;
    [Scene] private Vector3 _offset;
    private Vector3 _currentOffset;
    private bool _lookAt = true;

    /// <summary>The point followed now.</summary>
    public Transform? Target => _target;

    /// <summary>The offset in use: the base offset plus whatever callers have added.</summary>
    public Vector3 CurrentOffset => _currentOffset;

    protected override void OnCreate()
    {
        _target = _playerTarget;
        if (_defineOffsetOnStart && _target != null) _offset = Transform.Position - _target.Position;
        _currentOffset = _offset;
        SetCameraOnTarget();
    }

    protected override void OnPhysicsStep()
    {
        var self = Transform;
        if (_lookAtTarget != null && _lookAt)
        {
            var toTarget = _lookAtTarget.Position - self.Position;
            // Standing on the look-at point gives no direction to turn to.
            if (toTarget.LengthSquared() > 1e-12f)
            {
                var goal = MathX.LookRotation(toTarget, Vector3.UnitY);
                self.Rotation = Quaternion.Lerp(self.Rotation, goal, MathX.Clamp01(Time.DeltaTime * TurnRate));
            }
        }
        if (_target != null)
        {
            var position = self.Position;
            var goal = _target.Position + _currentOffset;
            self.Position = position + (goal - position) * MathX.Clamp01(_smoothSpeed);
        }
    }

    /// <summary>Shifts the offset by <paramref name="offset"/>; the camera glides there.</summary>
    public void AddOffset(Vector3 offset) => _currentOffset += offset;

    /// <summary>Takes <paramref name="offset"/> off the offset again.</summary>
    public void MinusOffset(Vector3 offset) => _currentOffset -= offset;

    /// <summary>Follows the worker again, gliding back.</summary>
    public void TargetPlayer() => _target = _playerTarget;

    /// <summary>Follows <paramref name="target"/>, gliding there.</summary>
    public void ChangeTarget(Transform target) => _target = target;

    /// <summary>Follows <paramref name="target"/>; with <paramref name="applyOffset"/> the camera is placed there at once.</summary>
    public void ChangeTarget(Transform target, bool applyOffset)
    {
        _target = target;
        if (applyOffset) SetCameraOnTarget();
    }

    /// <summary>Switches the turning towards the look-at point on or off.</summary>
    public void EnableLookAt(bool state) => _lookAt = state;

    /// <summary>Puts the camera on its goal at once, with no glide.</summary>
    internal void SetCameraOnTarget()
    {
        if (_target is null) return;
        Transform.Position = _target.Position + _currentOffset;
    }
}
