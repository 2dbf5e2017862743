using System.Numerics;

namespace Roadsmith.Platform.Tests.Physics;

/// <summary>Looks straight down every physics step against a layer mask set in the scene, as a paver does.</summary>
public sealed class GroundProbe : Component
{
    [Scene] private LayerMask _mask;

    public string? Below { get; private set; }
    public int Mask => _mask;

    protected internal override void OnPhysicsStep()
    {
        Below = Scene!.GetSystem<PhysicsWorld>().Raycast(Transform.Position, -Vector3.UnitY, out var hit, 100f, _mask)
            ? hit.Collider.Object.Name
            : null;
    }
}
