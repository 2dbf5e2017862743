using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>
/// A sphere in the object's space; its radius grows with the largest of the transform's scale axes.
/// Ray-cast texture coordinates, in the object's turned frame: u = 0.5 + atan2(n.x, n.z) / 2π around
/// the y axis, v = 0.5 + asin(n.y) / π from the bottom pole (0) to the top (1).
/// </summary>
public sealed class SphereCollider : Collider
{
    [Scene, WorldExtent] public Vector3 center;
    [Scene, WorldExtent] public float radius = 0.5f;

    internal override void ReadShapeParams(out Vector3 a, out Vector3 b)
    {
        a = center;
        b = new Vector3(radius, 0f, 0f);
    }

    internal override WorldShape BuildShape(Transform transform) => WorldShape.Sphere(transform, center, radius);
}
