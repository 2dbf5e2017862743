using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>What a ray cast found: where, facing which way, how far along the ray, and on which collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, Vector2 textureCoord)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        Transform = collider.Transform;
        TextureCoord = textureCoord;
    }

    public Vector3 Point { get; }

    /// <summary>The unit normal of the surface at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>From the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance { get; }
    public Collider Collider { get; }

    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform { get; }

    /// <summary>
    /// Where on the face the ray hit, each coordinate from 0 to 1. On a box's top (+y) face u runs
    /// from -x to +x and v from -z to +z; see <see cref="BoxCollider"/> and <see cref="SphereCollider"/> for the rest.
    /// </summary>
    public Vector2 TextureCoord { get; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
