using System.Numerics;
using static Roadsmith.Game.Endless.Json;

namespace Roadsmith.Game.Endless;

internal sealed partial class LevelBuilder
{
    // Bends start here, now and then; from AllBends on every corner with room for one gets one.
    private const int FirstBends = 3, AllBends = 10;
    private const int FirstSwerves = 5;
    // The straight a bend or a swerve leaves before a corner it does not round, a junction or a road's end.
    private const float MinStraight = 4f;
    // The straight either side of a swerve, which needs less than a corner: it leaves and rejoins the same line.
    private const float SwerveStraight = 3f;
    // Grass kept between a curve's segments and any other road.
    private const float CurveClearance = 1.5f;
    // A joint disc at each turn of a curve covers the wedge between its segments, as on the designed ring.
    private const float JointSize = 4.4f;

    /// <summary>
    /// A run of rotated segments in place of a straight stretch: a bend rounding the corner into a leg, or a
    /// swerve along one. Its points are the turns in the order the road is driven, the first and last on the
    /// straights it joins; <see cref="Start"/> and <see cref="End"/> are where a swerve leaves and rejoins its
    /// leg, as distances along the leg's way.
    /// </summary>
    private sealed class Curve
    {
        public required List<Vector2> Points { get; init; }
        public float Start { get; init; }
        public float End { get; init; }
        public List<RoadPiece> Pieces { get; } = new();
    }

    // The bend at the corner before a leg, by that leg; a swerve along a leg, by the leg.
    private readonly Dictionary<Leg, Curve> _bendInto = new();
    private readonly Dictionary<Leg, Curve> _swerveOn = new();
    // The pieces' outlines of the curves planned so far (pieces are made when the legs are cut).
    private readonly List<RoadPiece> _planned = new();

    /// <summary>
    /// Rounds corners with bends of two to four rotated segments, the ring's every time it has the room and
    /// the rest more often the further the level, and lays a gentle swerve along some long straights. Each
    /// keeps a lane of grass from every other road and leaves a short straight at junctions and ends.
    /// </summary>
    private void PlanCurves()
    {
        if (_level < FirstBends) return;
        double chance = _level >= AllBends ? 1.0 : 0.3 + 0.07 * (_level - FirstBends);
        foreach (var branch in _branches)
        {
            bool ring = _rings.ContainsKey(branch[0].Branch);
            for (int i = 1; i < branch.Count; i++)
                if ((ring || _rng.Chance(chance)) && TryBend(branch, i) is { } bend) _bendInto[branch[i]] = bend;
        }
        if (_level < FirstSwerves) return;
        int most = _level >= AllBends ? 2 : 1;
        double swerve = _level >= AllBends ? 0.6 : 0.4;
        foreach (var leg in _legs)
        {
            if (_swerveOn.Count == most) break;
            if (_rings.ContainsKey(leg.Branch) || !_rng.Chance(swerve)) continue;
            if (TrySwerve(leg) is { } s) _swerveOn[leg] = s;
        }
    }

    private Curve? TryBend(List<Leg> branch, int i)
    {
        Leg a = branch[i - 1], b = branch[i];
        var corner = b.From;
        float ca = Vector2.Dot(corner, a.Dir), cb = Vector2.Dot(corner, b.Dir);
        var (a0, _) = AlongSpan(a);
        var (_, b1) = AlongSpan(b);
        // Room on the leg before (down to its straight's start, or a junction on it) and on the leg after
        // (half of it when another corner follows, so that one can have a bend too).
        float room = Math.Min(ca - a0 - MinStraight, i + 1 < branch.Count ? Vector2.Distance(b.From, b.To) / 2f - 2f : b1 - cb - MinStraight);
        foreach (var j in JunctionsOn(a)) room = Math.Min(room, ca - (Vector2.Dot(j, a.Dir) + 2f + MinStraight));
        foreach (var j in JunctionsOn(b)) room = Math.Min(room, Vector2.Dot(j, b.Dir) - 2f - MinStraight - cb);
        float reach = MathF.Min(room, (float)_rng.Range(7.0, 12.0));
                if (reach < 5f) return null;
        // Few, long segments read best (each joint shows as a seam on the dirt); the widest bends take more.
        int n = reach < 9f ? 2 : reach < 11f ? _rng.Range(2, 3) : _rng.Range(3, 4);
        // Equal turns at every joint, the straights' included: n segments at 1/(n+1), 2/(n+1)... of the right angle.
        float step = MathF.PI / 2f / (n + 1), across = 0f;
        for (int k = 1; k <= n; k++) across += MathF.Cos(k * step);
        float length = reach / across;
        var points = new List<Vector2> { corner - a.Dir * reach };
        for (int k = 1; k < n; k++) points.Add(points[^1] + length * (a.Dir * MathF.Cos(k * step) + b.Dir * MathF.Sin(k * step)));
        points.Add(corner + b.Dir * reach);
        if (!CurveIsFree(points, a, b)) return null;
        SetAlongSpan(a, a0, ca - reach);
        SetAlongSpan(b, cb + reach, b1);
        return new Curve { Points = points };
    }

    private Curve? TrySwerve(Leg leg)
    {
        var (s0, s1) = AlongSpan(leg);
        int n = _rng.Range(3, 4);
        float turn = (float)_rng.Range(14.0, 22.0) * MathF.PI / 180f, length = (float)_rng.Range(4.0, 5.5);
        float side = _rng.Chance(0.5) ? 1f : -1f;
        // Out and back to the same line: the headings mirror each other about the middle.
        float[] headings = n == 3 ? [turn, 0f, -turn] : [turn, turn / 2f, -turn / 2f, -turn];
        float forward = headings.Sum(h => length * MathF.Cos(h));
        // The longest stretch of the leg clear of its junctions, with a straight at either end.
        var stops = new List<float> { s0 };
        foreach (var j in JunctionsOn(leg).Select(j => Vector2.Dot(j, leg.Dir)).Order()) { stops.Add(j - 2f); stops.Add(j + 2f); }
        stops.Add(s1);
        float from = 0f, room = 0f;
        for (int k = 0; k + 1 < stops.Count; k += 2)
            if (stops[k + 1] - stops[k] > room) (from, room) = (stops[k], stops[k + 1] - stops[k]);
        if (room < forward + 2 * SwerveStraight) return null;
        float start = MathF.Round(from + (room - forward) / 2f);
        float f = Vector2.Dot(leg.From, leg.Dir);
        var right = RightOf(leg.Dir) * side;
        var points = new List<Vector2> { leg.From + leg.Dir * (start - f) };
        for (int k = 0; k + 1 < headings.Length; k++) points.Add(points[^1] + length * (leg.Dir * MathF.Cos(headings[k]) + right * MathF.Sin(headings[k])));
        points.Add(leg.From + leg.Dir * (start + forward - f));
        if (!CurveIsFree(points, leg, leg)) return null;
        return new Curve { Points = points, Start = start, End = start + forward };
    }

    // Where other roads meet a leg: the spurs that leave it, and the last side of a ring that closes on it.
    private IEnumerable<Vector2> JunctionsOn(Leg leg)
    {
        foreach (var (host, mid) in _spurHosts.Values)
            if (host == leg) yield return mid;
        if (_rings.ContainsKey(leg.Branch) && _branches[leg.Branch][0] == leg) yield return _branches[leg.Branch][^1].To;
    }

    // A curve's segments keep a lane of grass from every road but the legs they join, off the plaza.
    private bool CurveIsFree(List<Vector2> points, Leg a, Leg b)
    {
        var outline = Outline(points).ToList();
        foreach (var piece in outline)
        {
            if (piece.Overlaps(Base, 1f)) return false;
            foreach (var other in _legs)
                if (other != a && other != b && piece.Overlaps(other.Span, CurveClearance)) return false;
            foreach (var other in _planned)
                if (piece.Overlaps(other, CurveClearance)) return false;
        }
        _planned.AddRange(outline);
        return true;
    }

    private static IEnumerable<RoadPiece> Outline(List<Vector2> points)
    {
        for (int k = 1; k < points.Count; k++)
            yield return new RoadPiece
            {
                Id = "", Centre = (points[k - 1] + points[k]) / 2f, Dir = Vector2.Normalize(points[k] - points[k - 1]),
                Length = Vector2.Distance(points[k - 1], points[k]), Order = 0, Branch = 0, InBend = true,
            };
    }

    // Makes a curve's segments, in the order the road is driven.
    private int CutCurve(Leg leg, Curve curve, int order)
    {
        for (int k = 1; k < curve.Points.Count; k++)
        {
            var (from, to) = (curve.Points[k - 1], curve.Points[k]);
            var piece = new RoadPiece
            {
                Id = $"enR{_pieces.Count + 1}", Centre = (from + to) / 2f, Dir = Vector2.Normalize(to - from),
                Length = Vector2.Distance(from, to), Order = order++, Branch = leg.Branch, InBend = true,
            };
            curve.Pieces.Add(piece);
            leg.Pieces.Add(piece);
            _pieces.Add(piece);
            _legOf[piece] = leg;
        }
        return order;
    }

    // A leg's span as distances along its way: where its straight starts and ends as the road is driven.
    private static (float Start, float End) AlongSpan(Leg leg)
    {
        var s = leg.Span;
        return leg.Dir == East ? (s.MinX, s.MaxX) : leg.Dir == West ? (-s.MaxX, -s.MinX) : leg.Dir == North ? (s.MinZ, s.MaxZ) : (-s.MaxZ, -s.MinZ);
    }

    private static void SetAlongSpan(Leg leg, float start, float end)
    {
        float f = Vector2.Dot(leg.From, leg.Dir);
        leg.Span = SpanOf(leg.From + leg.Dir * (start - f), leg.From + leg.Dir * (end - f), leg.Dir);
    }

    private IEnumerable<Curve> Curves => _bendInto.Values.Concat(_swerveOn.Values);

    /// <summary>The joint discs' ground, which nothing else may take.</summary>
    private IEnumerable<Area> JointAreas() =>
        Curves.SelectMany(c => c.Points).Select(p => Area.Around(p, JointSize / 2f, JointSize / 2f));

    // Every joint in the order they are written, with its id and the segment it shows with: the one that leads up to it.
    private IEnumerable<(string Id, Vector2 At, RoadPiece With)> Joints()
    {
        int n = 0;
        foreach (var curve in Curves.OrderBy(c => c.Pieces[0].Order).ThenBy(c => c.Pieces[0].Branch))
            for (int k = 0; k < curve.Points.Count; k++)
                yield return ($"enJoint{++n}", curve.Points[k], curve.Pieces[Math.Max(0, k - 1)]);
    }

    /// <summary>The joints a gate sells with its segments, which show only once it is bought.</summary>
    private IEnumerable<string> JointsSoldBy(int gate) => Joints().Where(j => j.With.SoldBy == gate).Select(j => j.Id);

    /// <summary>A disc at every turn of every curve, in the stage of the segment it shows with and hidden as long as that one is.</summary>
    private void EmitJoints()
    {
        foreach (var (id, p, piece) in Joints())
        {
            var joint = Obj(("id", id), ("name", "Road joint"));
            if (piece.SoldBy >= 0) joint["active"] = false;
            joint["position"] = V(p.X, 0.04, p.Y);
            joint["scale"] = V(JointSize, 0.08, JointSize);
            joint["components"] = List(Comp("MeshRenderer", ("mesh", "Cylinder"), ("color", "#8C8779")));
            StageList(piece.SoldBy).Add(joint);
        }
    }

    /// <summary>
    /// The points a car passes along a leg after its start, in order: a swerve's turns, then the corner into
    /// the next leg (a bend's turns, when it is rounded) or the leg's end.
    /// </summary>
    private void AddRoute(List<Vector2> points, List<Leg> legs, int i)
    {
        var leg = legs[i];
        if (_swerveOn.TryGetValue(leg, out var swerve)) points.AddRange(swerve.Points);
        if (i + 1 < legs.Count && _bendInto.TryGetValue(legs[i + 1], out var bend)) points.AddRange(bend.Points);
        else points.Add(leg.To);
    }
}
