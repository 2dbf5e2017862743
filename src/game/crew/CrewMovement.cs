using System.Numerics;
using Game;

/// <summary>
/// The walk of a hired crew member: every physics step it hands the stick its brain last set to the
/// figure's <see cref="PlayerMovement"/>, which walks it as it walks the player's worker (speed ramp,
/// turning, the slower working speed). It never touches the on-screen joystick, and stands still once
/// the level is won.
/// </summary>
public sealed class CrewMovement : Component
{
    private const string SpeedParameter = "Speed";

    [Inject] private VictoryValidator _validator = null!;
    private PlayerMovement? _walk;
    private Animator? _animator;
    private Vector3 _direction;

    /// <summary>The stick held now: (x, 0, z), length at most 1.</summary>
    public Vector3 Direction => _direction;

    public bool IsMoving => _direction.LengthSquared() > 1e-8f;

    protected override void OnCreate()
    {
        _walk = GetComponent<PlayerMovement>();
        _animator = GetComponent<Animator>();
        if (_walk is null)
        {
            Log.Error($"CrewMovement on '{Object.Path}' needs a PlayerMovement beside it; the crew member cannot walk.");
            return;
        }
        _walk.SteeredInCode = true;
    }

    /// <summary>Holds the stick at <paramref name="stick"/>; its height is ignored and a longer one is cut to length 1.</summary>
    public void Steer(Vector3 stick)
    {
        var flat = new Vector3(stick.X, 0f, stick.Z);
        float length = flat.Length();
        if (!float.IsFinite(length)) flat = Vector3.Zero;
        else if (length > 1f) flat /= length;
        _direction = flat;
    }

    public void Stop() => _direction = Vector3.Zero;

    protected override void OnDisable() => _direction = Vector3.Zero;

    protected override void OnPhysicsStep()
    {
        if (_walk is null) return;
        if (_validator.IsVictory()) _direction = Vector3.Zero;
        _animator?.SetFloat(SpeedParameter, _direction.Length());
        _walk.Move(_direction);
    }
}
