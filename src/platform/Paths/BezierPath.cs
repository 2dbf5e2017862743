using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Paths;

/// <summary>
/// Cubic Bezier segments in local space (p0, c0, c1, p1, c2, c3, p2, ...) sampled by world distance.
/// Closed paths return to p0 through two extra controls (3n points) or a straight line (3n + 1).
/// The table is built at creation and by <see cref="Rebuild"/>; scaling the object later needs a rebuild.
/// </summary>
public sealed class BezierPath : Component
{
    [Scene] public List<Vector3> points = new();
    [Scene] public bool closed;

    // Samples per segment: the table's error stays far below a centimetre for game-sized curves.
    private const int Steps = 64;

    private Vector3[] _controls = [];
    private float[] _distances = [];
    private int _segments;

    /// <summary>Length of the whole path in world units; 0 for fewer than two points.</summary>
    public float Length { get; private set; }

    public int SegmentCount => _segments;

    protected internal override void OnCreate() => Rebuild();

    /// <summary>Samples the path anew from <see cref="points"/> and the object's current placement.</summary>
    public void Rebuild()
    {
        _controls = BuildControls(points, closed, out _segments, out int unused);
        if (unused > 0)
            Log.Warning($"BezierPath on '{Object.Path}': {unused} control point(s) after the last whole segment are ignored; give 3n + 1 points (3n for a closed path).");
        if (_segments == 0)
        {
            _distances = [0f];
            Length = 0f;
            return;
        }
        var m = Transform.LocalToWorld;
        int samples = _segments * Steps;
        _distances = new float[samples + 1];
        var previous = Vector3.Transform(_controls[0], m);
        double total = 0;
        for (int i = 1; i <= samples; i++)
        {
            var p = Vector3.Transform(EvaluateLocal(i / (float)Steps), m);
            total += Vector3.Distance(previous, p);
            _distances[i] = (float)total;
            previous = p;
        }
        Length = (float)total;
    }

    /// <summary>The world point at distance <paramref name="distance"/> from the start; beyond either end it wraps when <paramref name="loop"/> is set and clamps otherwise.</summary>
    public Vector3 PointAtDistance(float distance, bool loop = true)
    {
        if (_segments == 0) return _controls.Length > 0 ? Transform.TransformPoint(_controls[0]) : Transform.Position;
        return Transform.TransformPoint(EvaluateLocal(ParameterAt(distance, loop)));
    }

    /// <summary>The point and the rotation at a distance with one lookup, for followers that need both each frame.</summary>
    public void SampleAtDistance(float distance, out Vector3 point, out Quaternion rotation, bool loop = true)
    {
        SampleDirectionAtDistance(distance, out point, out var direction, loop);
        rotation = MathX.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>The point and the unit direction of travel at a distance with one lookup, for followers that turn themselves.</summary>
    public void SampleDirectionAtDistance(float distance, out Vector3 point, out Vector3 direction, bool loop = true)
    {
        int cursor = 0;
        SampleDirectionAtDistance(distance, ref cursor, out point, out direction, loop);
    }

    /// <summary>
    /// As the overload without <paramref name="cursor"/>, for a follower that moves a little between calls:
    /// the cursor (start it at 0) keeps where the last lookup landed in the distance table, and the next
    /// lookup looks a few entries on from there before it searches the whole table.
    /// </summary>
    public void SampleDirectionAtDistance(float distance, ref int cursor, out Vector3 point, out Vector3 direction, bool loop = true)
    {
        if (_segments == 0)
        {
            point = PointAtDistance(distance, loop);
            direction = Transform.Forward;
            return;
        }
        float u = ParameterAt(distance, loop, ref cursor);
        point = Transform.TransformPoint(EvaluateLocal(u));
        direction = DirectionAt(u);
    }

    /// <summary>The unit world direction of travel at that distance.</summary>
    public Vector3 DirectionAtDistance(float distance, bool loop = true) =>
        _segments == 0 ? Transform.Forward : DirectionAt(ParameterAt(distance, loop));

    private Vector3 DirectionAt(float u)
    {
        var d = Transform.TransformVector(DerivativeLocal(u));
        if (d.LengthSquared() < 1e-12f)
        {
            // A cusp where control points meet their end point: take the chord through a step either side.
            float e = 0.5f / Steps;
            d = Transform.TransformPoint(EvaluateLocal(MathF.Min(u + e, _segments))) - Transform.TransformPoint(EvaluateLocal(MathF.Max(u - e, 0f)));
        }
        return d.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(d);
    }

    /// <summary>The rotation that faces the direction of travel at that distance, world up as up.</summary>
    public Quaternion RotationAtDistance(float distance, bool loop = true) =>
        MathX.LookRotation(DirectionAtDistance(distance, loop), Vector3.UnitY);

    /// <summary>The path parameter (segment index plus the fraction within it) at a distance.</summary>
    private float ParameterAt(float distance, bool loop)
    {
        int cursor = 0;
        return ParameterAt(distance, loop, ref cursor);
    }

    private float ParameterAt(float distance, bool loop, ref int cursor)
    {
        float length = Length;
        if (length <= 0f) return 0f;
        if (loop)
        {
            if (distance >= length || distance < 0f) distance %= length;
            if (distance < 0f) distance += length;
        }
        else distance = Math.Clamp(distance, 0f, length);

        // The last sample at or before the distance (the one before the end for the end itself). The
        // table never falls, so there is one such sample and the walk finds the search's answer.
        var table = _distances;
        int last = table.Length - 1;
        int lo = cursor;
        if ((uint)lo < (uint)last && table[lo] <= distance)
        {
            int stop = Math.Min(last - 1, lo + CursorWalk);
            while (lo < stop && table[lo + 1] <= distance) lo++;
            if (lo < last - 1 && table[lo + 1] <= distance) lo = Search(table, lo, distance);
        }
        else lo = Search(table, 0, distance);
        cursor = lo;
        float d0 = table[lo], d1 = table[lo + 1];
        float f = d1 > d0 ? (distance - d0) / (d1 - d0) : 0f;
        return (lo + Math.Clamp(f, 0f, 1f)) / Steps;
    }

    // How far a cursor walks before it falls back on the search.
    private const int CursorWalk = 8;

    private static int Search(float[] table, int lo, float distance)
    {
        int hi = table.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= distance) lo = mid; else hi = mid;
        }
        return lo;
    }

    private Vector3 EvaluateLocal(float u)
    {
        Segment(u, out int i, out float t);
        var c = _controls;
        float s = 1f - t;
        return s * s * s * c[i] + 3f * s * s * t * c[i + 1] + 3f * s * t * t * c[i + 2] + t * t * t * c[i + 3];
    }

    private Vector3 DerivativeLocal(float u)
    {
        Segment(u, out int i, out float t);
        var c = _controls;
        float s = 1f - t;
        return 3f * s * s * (c[i + 1] - c[i]) + 6f * s * t * (c[i + 2] - c[i + 1]) + 3f * t * t * (c[i + 3] - c[i + 2]);
    }

    private void Segment(float u, out int first, out float t)
    {
        int seg = Math.Clamp((int)u, 0, _segments - 1);
        t = Math.Clamp(u - seg, 0f, 1f);
        first = seg * 3;
    }

    /// <summary>The control points as whole segments: 3n + 1 of them for n segments.</summary>
    private static Vector3[] BuildControls(List<Vector3> points, bool closed, out int segments, out int unused)
    {
        int n = points.Count;
        unused = 0;
        if (n < 2)
        {
            segments = 0;
            return n == 1 ? [points[0]] : [];
        }
        var list = new List<Vector3>(n + 3);
        if (n == 2)
        {
            // Two points make a straight segment.
            list.Add(points[0]);
            AddLine(list, points[0], points[1]);
        }
        else
        {
            int whole = (n - 1) / 3 * 3 + 1;
            for (int i = 0; i < whole; i++) list.Add(points[i]);
            unused = n - whole;
            if (closed && n % 3 == 0)
            {
                unused = 0;
                // The last two points are the controls of the segment back to the start.
                list.Add(points[n - 2]);
                list.Add(points[n - 1]);
                list.Add(points[0]);
                closed = false;
            }
        }
        if (closed && Vector3.DistanceSquared(list[^1], list[0]) > 1e-12f) AddLine(list, list[^1], list[0]);
        segments = (list.Count - 1) / 3;
        return list.ToArray();
    }

    private static void AddLine(List<Vector3> into, Vector3 from, Vector3 to)
    {
        into.Add(Vector3.Lerp(from, to, 1f / 3f));
        into.Add(Vector3.Lerp(from, to, 2f / 3f));
        into.Add(to);
    }
}
