using System.Numerics;

namespace Roadsmith.Platform;

/// <summary>What a collision report tells: the other collider and where they touched.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
