using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// The camera's view volume in drawing space, for skipping shapes that cannot show: a bounding
/// sphere is outside when it lies wholly beyond one of the six planes. Conservative: a shape near a
/// corner may be kept though it is out of sight, never dropped while in it.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _position, _forward, _right, _up;
    private readonly float _near, _far, _tanX, _tanY, _secX, _secY;

    public ViewFrustum(in Camera3D camera, float aspect, float near, float far)
    {
        _position = camera.Position;
        _forward = Vector3.Normalize(camera.Target - camera.Position);
        _right = Vector3.Normalize(Vector3.Cross(_forward, camera.Up));
        _up = Vector3.Cross(_right, _forward);
        _near = near;
        _far = far;
        _tanY = MathF.Tan(camera.FovY * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        // A side plane through the eye leans out by the half angle: a sphere clears it by radius / cos.
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
    }

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _position;
        float z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        if (MathF.Abs(Vector3.Dot(d, _right)) > z * _tanX + radius * _secX) return false;
        return MathF.Abs(Vector3.Dot(d, _up)) <= z * _tanY + radius * _secY;
    }

    /// <summary>The radius of a sphere around a built-in shape of unit size, centred on its origin.</summary>
    public static float ShapeRadius(PrimitiveMesh shape) => shape switch
    {
        PrimitiveMesh.Plane => 0.7072f,
        PrimitiveMesh.Sphere => 0.5f,
        // Half spheres 0.5 above and below a unit cylinder: up to 1 from the centre along y.
        PrimitiveMesh.Capsule => 1.2248f,
        _ => 0.8661f,
    };

    /// <summary>The largest stretch the matrix gives any direction, bounding how far it scales a radius.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
