using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>
/// A box in the object's space, turned and scaled with the transform. Ray-cast texture coordinates:
/// on the ±y faces u runs from -x to +x and v from -z to +z; on the ±x faces u runs along z and v
/// along y; on the ±z faces u runs along x and v along y; each from 0 at the minus side to 1.
/// </summary>
public sealed class BoxCollider : Collider
{
    [Scene, WorldExtent] public Vector3 center;
    [Scene, WorldExtent] public Vector3 size = Vector3.One;

    internal override void ReadShapeParams(out Vector3 a, out Vector3 b)
    {
        a = center;
        b = size;
    }

    internal override WorldShape BuildShape(Transform transform) => WorldShape.Box(transform, center, size);
}
