using System.Numerics;

namespace Roadsmith.Platform.Tests.Physics;

/// <summary>Moves its rigid body by a fixed velocity every physics step, as the worker's movement does.</summary>
public sealed class Mover : Component
{
    public Vector3 Velocity { get; set; }

    private Rigidbody _body = null!;

    protected internal override void OnCreate() => _body = GetComponent<Rigidbody>()!;

    protected internal override void OnPhysicsStep() => _body.MovePosition(_body.Position + Velocity * Time.DeltaTime);
}
