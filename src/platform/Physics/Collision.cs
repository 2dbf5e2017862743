using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>
/// What a collision report tells: the other collider and where they touched. The physics world fills
/// the same two reports for every contact, so a report is good during its callback only: keep what
/// you need from it, not the report.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    internal Collision()
    {
        Collider = null!;
    }

    internal Collision Set(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        return this;
    }

    /// <summary>The other collider: the one this report's receiver touched.</summary>
    public Collider Collider { get; private set; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A point where the two shapes meet, in world space.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The unit contact normal, pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; private set; }
}
