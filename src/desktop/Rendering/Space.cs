using System.Numerics;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// The game's left-handed space (+z forward) to the drawing library's right-handed one: z is mirrored,
/// so positions become (x, y, -z) and rotations (-x, -y, z, w). With the camera behind the worker, +x
/// stays screen right and +z goes screen up.
/// </summary>
public static class Space
{
    public static Vector3 ToDraw(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion ToDraw(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// A game matrix (row vectors, translation in the last row) conjugated by the z mirror. Its memory
    /// is then column-major for a GLSL mat4 of the drawing space.
    /// </summary>
    public static Matrix4x4 ToDraw(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -m.M13;
        r.M23 = -m.M23;
        r.M31 = -m.M31;
        r.M32 = -m.M32;
        r.M34 = -m.M34;
        r.M43 = -m.M43;
        return r;
    }
}
