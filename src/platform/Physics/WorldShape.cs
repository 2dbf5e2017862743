using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>A collider's shape placed in the world: an oriented box or a sphere, with its bounding box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    // Unit axes of the box (or the sphere's turned frame, for texture coordinates).
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Box(Transform t, Vector3 center, Vector3 size)
    {
        var s = new WorldShape { Kind = ShapeKind.Box };
        s.SetFrame(t);
        s.Center = t.TransformPoint(center);
        s.Half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        Vector3 e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = s.Center - e;
        s.Max = s.Center + e;
        return s;
    }

    public static WorldShape Sphere(Transform t, Vector3 center, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere };
        s.SetFrame(t);
        s.Center = t.TransformPoint(center);
        Vector3 scale = Vector3.Abs(t.LossyScale);
        s.Radius = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        s.Half = new Vector3(s.Radius);
        s.Min = s.Center - s.Half;
        s.Max = s.Center + s.Half;
        return s;
    }

    private void SetFrame(Transform t)
    {
        Quaternion r = t.Rotation;
        AxisX = Vector3.Transform(Vector3.UnitX, r);
        AxisY = Vector3.Transform(Vector3.UnitY, r);
        AxisZ = Vector3.Transform(Vector3.UnitZ, r);
    }

    /// <summary>A world point in the shape's frame, relative to its centre.</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        Vector3 d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == ShapeKind.Sphere)
        {
            Vector3 d = p - Center;
            float len = d.Length();
            return len <= Radius ? p : Center + d * (Radius / len);
        }
        Vector3 l = Vector3.Clamp(ToLocal(p), -Half, Half);
        return Center + ToWorldDirection(l);
    }
}
