using System.Numerics;
using DefaultNamespace;
using Game;

/// <summary>
/// Walks the worker with the on-screen joystick: every physics step it ramps the acceleration, moves
/// the rigid body along its facing and turns it towards the stick. The top speed drops to a working
/// speed while paving, grows with the speed upgrade, and the joystick is reset and hidden at victory.
/// </summary>
public sealed class PlayerMovement : Component
{
    private const string SpeedParameter = "Speed";
    private const float SpeedChangeRate = 3f;

    [Inject] private VictoryValidator _validator = null!;
    [Inject] private UpgradeContainer _upgradeContainer = null!;
    [Scene] private string _upgradeName = "Speed";
    [Scene] private float _speedMultiplier = 1f;
    [Scene] private Joystick? _input;
    [Scene] private float _speed = 5f;
    [Scene] private float _normalSpeed = 5f;
    [Scene] private float _workingSpeed = 3f;
    [Scene] private int _rotationSpeed = 900;
    private Animator? _animator;
    private Rigidbody? _rigidBody;
    private readonly float _acceleration = 0.06f;
    private float _currentAcceleration;

    // The running speed change. SetWorkingSpeed restarts it every physics step, so it is a small state
    // machine stepped here rather than an engine routine, which would allocate on every restart.
    private SpeedChange _speedUpdate;
    private int _speedStepFrame;

    private Action<string>? _onUpgrade;

    private enum SpeedChange { None, ToNormal, ToWork }

    /// <summary>The current top speed, in units per second.</summary>
    public float Speed => _speed;

    /// <summary>Set at creation by a component that walks this worker through <see cref="Move"/> instead of a joystick (a hired crew member).</summary>
    public bool SteeredInCode { get; set; }

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _rigidBody = GetComponent<Rigidbody>();
        _speed = _normalSpeed;
    }

    // Checked at the start, once every component of the object has been created and could claim the steering.
    protected override void OnStart()
    {
        if (_input is null && !SteeredInCode) Log.Error($"PlayerMovement on '{Object.Path}' has no joystick; the worker cannot walk.");
    }

    protected override void OnEnable()
    {
        _onUpgrade ??= OnUpgrade;
        _upgradeContainer.OnUpgrade.AddListener(_onUpgrade);
    }

    protected override void OnDisable()
    {
        if (_onUpgrade != null) _upgradeContainer.OnUpgrade.RemoveListener(_onUpgrade);
        // Like a routine, the speed change ends when the object leaves the active hierarchy.
        if (!Object.ActiveInHierarchy) _speedUpdate = SpeedChange.None;
    }

    protected override void OnPhysicsStep()
    {
        var input = _input;
        if (input is null) return;
        _animator?.SetFloat(SpeedParameter, input.Direction.Length());
        Move(input.Direction);
        if (_validator.IsVictory())
        {
            input.Reset();
            input.Hide();
        }
    }

    /// <summary>Later steps of the running speed change, once per frame, as a routine would resume.</summary>
    protected override void OnFrame()
    {
        if (_speedUpdate != SpeedChange.None && Time.FrameCount > _speedStepFrame) StepSpeed();
    }

    /// <summary>One step of movement with a stick direction (x, 0, z) of length at most 1.</summary>
    public void Move(Vector3 movementDirection)
    {
        if (movementDirection.LengthSquared() < 1e-10f)
        {
            ChangeAcceleration(-_acceleration);
            return;
        }
        ChangeAcceleration(_acceleration);
        float dt = Time.DeltaTime;
        float step = _currentAcceleration * movementDirection.Length() * _speed * dt;
        var rotation = CurrentRotation();
        MoveTo(CurrentPosition() + Transform.Forward * step);

        var target = Quaternion.Lerp(rotation, MathX.LookRotation(movementDirection, Vector3.UnitY), 0.05f);
        float maxDegrees = dt * _rotationSpeed * _currentAcceleration;
        RotateTo(RotateTowards(rotation, target, maxDegrees));
    }

    /// <summary>Starts the ramp of the top speed towards the working speed (true) or the normal speed (false).</summary>
    public void SetWorkingSpeed(bool isWorking)
    {
        _speedUpdate = isWorking ? SpeedChange.ToWork : SpeedChange.ToNormal;
        // The first step runs at once, the later ones from the next frame on.
        _speedStepFrame = Time.FrameCount;
        StepSpeed();
    }

    public void DisableJoystick() => JoyStickInteractable(false);

    /// <summary>Lets the joystick take input again, without resetting or showing it.</summary>
    public void EnableJoystick() => _input?.EnableInput(true);

    public void JoyStickVisible(bool state)
    {
        JoyStickInteractable(state);
        if (_input is null) return;
        if (state) _input.Show();
        else _input.Hide();
    }

    private void JoyStickInteractable(bool state)
    {
        if (_input is null) return;
        _input.EnableInput(state);
        if (!state) _input.Reset();
    }

    private void ChangeAcceleration(float amount) => _currentAcceleration = Math.Clamp(_currentAcceleration + amount, 0f, 1f);

    private void OnUpgrade(string upgradeName)
    {
        if (!string.Equals(upgradeName, _upgradeName, StringComparison.Ordinal)) return;
        _normalSpeed *= _speedMultiplier;
        _workingSpeed *= _speedMultiplier;
    }

    private void StepSpeed()
    {
        if (_speedUpdate == SpeedChange.ToNormal) SpeedToNormal();
        else if (_speedUpdate == SpeedChange.ToWork) SpeedToWork();
    }

    private void SpeedToNormal()
    {
        if (_speed < _normalSpeed)
        {
            _speed += Time.DeltaTime * SpeedChangeRate;
            return;
        }
        _speed = _normalSpeed;
        _speedUpdate = SpeedChange.None;
    }

    private void SpeedToWork()
    {
        if (_speed > _workingSpeed)
        {
            _speed -= Time.DeltaTime * SpeedChangeRate;
            return;
        }
        _speed = _workingSpeed;
        _speedUpdate = SpeedChange.None;
    }

    /// <summary>Turns by at most <paramref name="maxDegrees"/>, snapping when the rotations are all but equal.</summary>
    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float c = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        if (c > 0.999999f) return to;
        float angle = 2f * MathF.Acos(c) * 57.29578f;
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    private Vector3 CurrentPosition() => _rigidBody?.Position ?? Transform.Position;

    private Quaternion CurrentRotation() => _rigidBody?.Rotation ?? Transform.Rotation;

    private void MoveTo(Vector3 position)
    {
        if (_rigidBody != null) _rigidBody.MovePosition(position);
        else Transform.Position = position;
    }

    private void RotateTo(Quaternion rotation)
    {
        if (_rigidBody != null) _rigidBody.MoveRotation(rotation);
        else Transform.Rotation = rotation;
    }
}
