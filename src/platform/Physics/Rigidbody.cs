using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>
/// Makes its object (and every collider on it or below it) a moving body. Moves asked for with
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> are applied at the physics step, after the
/// components' physics updates; a body that is not kinematic is then pushed out of the solid colliders
/// of other objects, so that it slides along walls. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>A kinematic body goes exactly where it is moved and is never pushed out.</summary>
    [Scene] public bool isKinematic;
    [Scene] public bool useGravity;

    internal PhysicsWorld? World;
    internal int ListIndex = -1;
    internal readonly List<Collider> Colliders = new();
    private Vector3 _targetPosition;
    private Quaternion _targetRotation;
    private bool _hasTargetPosition, _hasTargetRotation;

    /// <summary>The body's world position; setting it moves the transform at once, with no push-out until the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World units per second; only gravity changes it, and push-out cancels the part that goes into a surface.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Asks for the body to be at <paramref name="position"/> after the coming physics step; the last call before the step wins.</summary>
    public void MovePosition(Vector3 position)
    {
        _targetPosition = position;
        _hasTargetPosition = true;
    }

    /// <summary>Asks for the body to face <paramref name="rotation"/> after the coming physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _targetRotation = Quaternion.Normalize(rotation);
        _hasTargetRotation = true;
    }

    protected internal override void OnEnable()
    {
        if (Scene is { } scene) scene.GetSystem<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable()
    {
        _hasTargetPosition = _hasTargetRotation = false;
        World?.Unregister(this);
    }

    /// <summary>Applies the pending moves and gravity; at the physics step.</summary>
    internal void ApplyMoves(float step, Vector3 gravity)
    {
        var t = Transform;
        if (_hasTargetRotation)
        {
            t.Rotation = _targetRotation;
            _hasTargetRotation = false;
        }
        if (_hasTargetPosition)
        {
            t.Position = _targetPosition;
            _hasTargetPosition = false;
        }
        if (useGravity && !isKinematic)
        {
            Velocity += gravity * step;
            t.Position += Velocity * step;
        }
    }

    /// <summary>A push-out along <paramref name="normal"/> stops any motion into the surface.</summary>
    internal void CancelVelocityInto(Vector3 normal)
    {
        float into = Vector3.Dot(Velocity, normal);
        if (into < 0f) Velocity -= normal * into;
    }
}
