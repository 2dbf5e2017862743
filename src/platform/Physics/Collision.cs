using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>What a collision report tells: the other collider and where they touched.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other collider: the one this report's receiver touched.</summary>
    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A point where the two shapes meet, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The unit contact normal, pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; }
}
