/*
 * Answers two geometric questions about boxes and spheres placed in the world: where a ray first
 * enters one, and how to push two of them apart. Both entry points, Ray and Penetration, look at
 * the shape kinds and hand over to a routine for that case. Boxes are handled through their own
 * axes: rays are cut by three pairs of parallel faces, and two boxes are compared along candidate
 * separating directions. Results go out through out parameters, which count only when the method
 * returns true.
 */
using System.Numerics;

namespace Roadsmith.Platform.Physics;

/// <summary>Ray tests and overlap depths between world shapes. Pure functions; no allocation.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Below this a direction component counts as zero, which keeps Slab from dividing by it.
    /// </summary>
    private const float Parallel = 1e-9f;

    /// <summary>
    /// The entry of a ray (unit <paramref name="dir"/>) into the shape within <paramref name="maxT"/>.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal, out Vector2 uv)
    {
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxT, out t, out normal, out uv)
            : RaySphere(s, origin, dir, maxT, out t, out normal, out uv);
    }

    /// <summary>
    /// Turns the ray into the box's own axes, where the box is centred on zero. Since the axes are
    /// unit length and perpendicular, t stays a world distance.
    /// </summary>
    private static bool RayBox(in WorldShape b, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal, out Vector2 uv)
    {
        t = 0f;
        normal = default;
        uv = default;
        Vector3 rel = origin - b.Center;
        Vector3 o = new(Vector3.Dot(rel, b.AxisX), Vector3.Dot(rel, b.AxisY), Vector3.Dot(rel, b.AxisZ));
        Vector3 d = new(Vector3.Dot(dir, b.AxisX), Vector3.Dot(dir, b.AxisY), Vector3.Dot(dir, b.AxisZ));
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        if (!Slab(o.X, d.X, b.Half.X, 0, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!Slab(o.Y, d.Y, b.Half.Y, 1, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!Slab(o.Z, d.Z, b.Half.Z, 2, ref tMin, ref tMax, ref axis, ref sign)) return false;
        // The latest of the three slab entries is where the ray enters the box. A negative one
        // means the origin is inside or the box lies behind.
        if (axis < 0 || tMin < 0f || tMin > maxT) return false;
        t = tMin;
        Vector3 p = o + d * t;
        Vector3 h = b.Half;
        // The texture directions follow the box axes and ignore the sign, so opposite faces share
        // the same u and v directions.
        switch (axis)
        {
            case 0:
                normal = b.AxisX * sign;
                uv = new Vector2(Unit(p.Z, h.Z), Unit(p.Y, h.Y));
                break;
            case 1:
                normal = b.AxisY * sign;
                uv = new Vector2(Unit(p.X, h.X), Unit(p.Z, h.Z));
                break;
            default:
                normal = b.AxisZ * sign;
                uv = new Vector2(Unit(p.X, h.X), Unit(p.Y, h.Y));
                break;
        }
        return true;
    }

    /// <summary>
    /// Narrows the running interval [tMin, tMax] to the part of the ray between two opposite faces;
    /// false means nothing is left. With o = 5, d = -1, h = 1 the raw values are 6 and 4, so they
    /// swap: entry at 4 through the positive face, sign +1.
    /// </summary>
    private static bool Slab(float o, float d, float h, int index, ref float tMin, ref float tMax, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < Parallel) return MathF.Abs(o) <= h;
        float inv = 1f / d;
        float tNear = (-h - o) * inv, tFar = (h - o) * inv;
        float faceSign = -1f;
        if (tNear > tFar)
        {
            (tNear, tFar) = (tFar, tNear);
            faceSign = 1f;
        }
        // The strict comparison lets the earlier axis keep a tie, so a ray through an edge reports
        // X before Y before Z.
        if (tNear > tMin)
        {
            tMin = tNear;
            axis = index;
            sign = faceSign;
        }
        if (tFar < tMax) tMax = tFar;
        return tMin <= tMax;
    }

    /// <summary>
    /// Maps -half..half to 0..1, so x = 0.5 with half = 1 gives 0.75. A flat side has no extent to
    /// divide by and gives the middle.
    /// </summary>
    private static float Unit(float x, float half) => half > 0f ? Math.Clamp((x / half + 1f) * 0.5f, 0f, 1f) : 0.5f;

    private static bool RaySphere(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal, out Vector2 uv)
    {
        t = 0f;
        normal = default;
        uv = default;
        Vector3 m = origin - s.Center;
        float b = Vector3.Dot(m, dir);
        float c = Vector3.Dot(m, m) - s.Radius * s.Radius;
        // Outside the sphere and heading away from its centre, so no root can lie ahead.
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root of t² + 2bt + c = 0 is the entry. From 5 units away, straight at radius
        // 1: b = -5, c = 24, disc = 1, t = 4.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxT) return false;
        normal = s.Radius > 0f ? (m + dir * t) / s.Radius : -dir;
        Vector3 n = new(Vector3.Dot(normal, s.AxisX), Vector3.Dot(normal, s.AxisY), Vector3.Dot(normal, s.AxisZ));
        // u is 0.5 towards +z and 0.75 towards +x; v runs from 0 at the -y pole to 1 at the +y
        // pole. The clamp keeps rounding from giving Asin a value outside its domain.
        uv = new Vector2(0.5f + MathF.Atan2(n.X, n.Z) / (2f * MathF.PI), 0.5f + MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI);
        return true;
    }

    /// <summary>
    /// How deep <paramref name="a"/> reaches into <paramref name="b"/> along the axis that separates
    /// them soonest; moving <paramref name="a"/> by <paramref name="normal"/> × <paramref name="depth"/> parts them.
    /// False, with depth undefined, once they are apart by at least <paramref name="margin"/>.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Sphere)
        {
            return b.Kind == ShapeKind.Sphere
                ? SphereSphere(a, b, margin, out normal, out depth)
                : SphereBox(a, b, margin, out normal, out depth);
        }
        if (b.Kind == ShapeKind.Sphere)
        {
            // SphereBox pushes the sphere out, but here the box is the one to move, so the normal
            // is reversed.
            bool hit = SphereBox(b, a, margin, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, margin, out normal, out depth);
    }

    private static bool SphereSphere(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth)
    {
        Vector3 d = a.Center - b.Center;
        float dist = d.Length();
        depth = a.Radius + b.Radius - dist;
        // Coinciding centres give no direction, so world up is used.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return depth > -margin;
    }

    private static bool SphereBox(in WorldShape s, in WorldShape b, float margin, out Vector3 normal, out float depth)
    {
        Vector3 p = b.ToLocal(s.Center);
        Vector3 h = b.Half;
        // The point of the box nearest the sphere's centre; it equals p when the centre is inside.
        Vector3 q = Vector3.Clamp(p, -h, h);
        Vector3 diff = p - q;
        float distSq = diff.LengthSquared();
        if (distSq > 1e-12f)
        {
            float dist = MathF.Sqrt(distSq);
            depth = s.Radius - dist;
            normal = b.ToWorldDirection(diff / dist);
            return depth > -margin;
        }
        // The centre is inside the box: leave through the nearest face.
        float dx = h.X - MathF.Abs(p.X), dy = h.Y - MathF.Abs(p.Y), dz = h.Z - MathF.Abs(p.Z);
        if (dx <= dy && dx <= dz)
        {
            // The centre must reach the face and then go one radius further: 0.2 from the face
            // with radius 0.5 gives 0.7.
            depth = dx + s.Radius;
            normal = b.AxisX * (p.X < 0f ? -1f : 1f);
        }
        else if (dy <= dz)
        {
            depth = dy + s.Radius;
            normal = b.AxisY * (p.Y < 0f ? -1f : 1f);
        }
        else
        {
            depth = dz + s.Radius;
            normal = b.AxisZ * (p.Z < 0f ? -1f : 1f);
        }
        return true;
    }

    /// <summary>
    /// Tries the three face directions of each box, then the nine edge pairs, and stops at the
    /// first that separates them. Faces go first so that edges have a face depth to beat.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth)
    {
        Vector3 d = a.Center - b.Center;
        depth = float.PositiveInfinity;
        normal = Vector3.UnitY;
        if (!Axis(a, b, d, a.AxisX, margin, 0f, ref depth, ref normal)) return false;
        if (!Axis(a, b, d, a.AxisY, margin, 0f, ref depth, ref normal)) return false;
        if (!Axis(a, b, d, a.AxisZ, margin, 0f, ref depth, ref normal)) return false;
        if (!Axis(a, b, d, b.AxisX, margin, 0f, ref depth, ref normal)) return false;
        if (!Axis(a, b, d, b.AxisY, margin, 0f, ref depth, ref normal)) return false;
        if (!Axis(a, b, d, b.AxisZ, margin, 0f, ref depth, ref normal)) return false;
        // Edge axes win only when clearly shallower, so that resting and sliding contacts keep a face normal.
        const float edgeBias = 1e-3f;
        if (!Edges(a, b, d, a.AxisX, margin, edgeBias, ref depth, ref normal)) return false;
        if (!Edges(a, b, d, a.AxisY, margin, edgeBias, ref depth, ref normal)) return false;
        if (!Edges(a, b, d, a.AxisZ, margin, edgeBias, ref depth, ref normal)) return false;
        return true;
    }

    private static bool Edges(in WorldShape a, in WorldShape b, Vector3 d, Vector3 edge, float margin, float bias, ref float depth, ref Vector3 normal)
    {
        return Cross(a, b, d, edge, b.AxisX, margin, bias, ref depth, ref normal)
            && Cross(a, b, d, edge, b.AxisY, margin, bias, ref depth, ref normal)
            && Cross(a, b, d, edge, b.AxisZ, margin, bias, ref depth, ref normal);
    }

    private static bool Cross(in WorldShape a, in WorldShape b, Vector3 d, Vector3 e1, Vector3 e2, float margin, float bias, ref float depth, ref Vector3 normal)
    {
        Vector3 axis = Vector3.Cross(e1, e2);
        float lenSq = axis.LengthSquared();
        // Nearly parallel edges give no usable direction; true here means only that no gap was
        // found, and the search goes on.
        if (lenSq < 1e-6f) return true;
        return Axis(a, b, d, axis / MathF.Sqrt(lenSq), margin, bias, ref depth, ref normal);
    }

    /// <summary>
    /// Compares the boxes' extents along a unit axis and keeps the smallest overlap so far.
    /// Half-extents 1 and 1 with centres 1.5 apart overlap by 0.5.
    /// </summary>
    private static bool Axis(in WorldShape a, in WorldShape b, Vector3 d, Vector3 axis, float margin, float bias, ref float depth, ref Vector3 normal)
    {
        float ra = Reach(a, axis), rb = Reach(b, axis);
        float dist = Vector3.Dot(d, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= -margin) return false;
        // With a bias of 0.001 and a depth of 0.2, an edge overlap of 0.1995 loses and 0.198 wins.
        if (overlap + bias < depth)
        {
            depth = overlap;
            // d points from b to a, so matching its side makes the normal push a away from b.
            normal = dist < 0f ? -axis : axis;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's projection onto a unit axis; a unit-half cube turned 45°
    /// reaches about 1.414.
    /// </summary>
    private static float Reach(in WorldShape s, Vector3 axis) =>
        s.Half.X * MathF.Abs(Vector3.Dot(s.AxisX, axis))
        + s.Half.Y * MathF.Abs(Vector3.Dot(s.AxisY, axis))
        + s.Half.Z * MathF.Abs(Vector3.Dot(s.AxisZ, axis));
}
