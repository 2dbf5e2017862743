using System.Numerics;

namespace Roadsmith.Game.Endless;

internal sealed partial class LevelBuilder
{
    private static readonly Vector2 North = new(0, 1), East = new(1, 0), West = new(-1, 0), South = new(0, -1);

    // The plaza and what stands round it (pile, bin, shops, hire zones, the plant) keep the ground south of this.
    private static readonly Area Base = new(-22f, -8f, 22f, 8f);
    private const float MaxX = 60f, MaxZ = 150f;

    /// <summary>A straight run of road from one turn or joint to the next.</summary>
    private sealed class Leg
    {
        public required int Branch { get; init; }
        public required Vector2 From { get; init; }
        public required Vector2 To { get; set; }
        public required Vector2 Dir { get; init; }
        public required Area Span { get; set; }
        public int FirstOrder { get; set; }
        public List<RoadPiece> Pieces { get; } = new();
    }

    private readonly List<Leg> _legs = new();
    private readonly List<List<Leg>> _branches = new();

    // The units of road a level of this number aims at; the tier's band is what autoplay takes for about that much.
    private int TargetUnits() => NominalUnits(_level);

    private void LayRoads()
    {
        int target = (int)(TargetUnits() * _rng.Range(0.92, 1.08));
        int spurs = _level switch { < 4 => 0, < 8 => 1, < 16 => 2, _ => 3 };
        bool crossing = _level >= 8;
        // The spurs take about a third of the road past the first few levels.
        int mainTarget = spurs == 0 ? target : (int)(target * (crossing ? 0.6 : 0.7));

        var main = new List<Leg>();
        _branches.Add(main);
        var at = new Vector2(0, 4);
        var dir = North;
        int units = 0;
        bool firstLeg = true;
        while (units < mainTarget)
        {
            int left = mainTarget - units;
            var leg = TryLeg(main, 0, at, dir, firstLeg, left);
            if (leg is null)
            {
                // Turn the other way, or give up on the main road here.
                if (dir != North) leg = TryLeg(main, 0, at, dir == East ? West : East, false, left);
                if (leg is null) break;
            }
            units += (int)Length(leg.Span, leg.Dir);
            at = leg.To;
            dir = leg.Dir == North ? NextTurn(at) : North;
            firstLeg = false;
        }

        // A toll plaza stands where the main road ends northward; from the middle tier on, end it so.
        if (_level >= 8 && main.Count > 0 && main[^1].Dir != North && TryLeg(main, 0, main[^1].To, North, false, 12) is { } tail)
            units += (int)Length(tail.Span, tail.Dir);

        for (int s = 0; s < spurs; s++)
        {
            int spurUnits = (target - units) / Math.Max(1, spurs - s);
            if (spurUnits < 10) break;
            // The ring comes first, where there is the most room for it; the crossing then, or in its place.
            int added = s == 0 && _level >= 16 && AddRing() is var ring and > 0 ? ring
                : crossing && s <= 1 && !_crossed ? AddCrossing(spurUnits)
                : AddSpur(spurUnits);
            units += added;
        }
        CutPieces();
    }

    // Turns back towards the middle when the road has wandered far to one side.
    private Vector2 NextTurn(Vector2 at) =>
        at.X > 18f ? West : at.X < -18f ? East : _rng.Chance(0.5) ? East : West;

    private static float Length(Area span, Vector2 dir) => dir.X != 0 ? span.MaxX - span.MinX : span.MaxZ - span.MinZ;

    private Leg? TryLeg(List<Leg> branch, int branchIndex, Vector2 from, Vector2 dir, bool startsStraight, int left)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int len = Math.Clamp(2 * _rng.Range(7, 14), 14, 28);
            if (left < len && left >= 10) len = left + left % 2;
            var to = from + dir * len;
            if (Math.Abs(to.X) > MaxX || to.Y > MaxZ) continue;
            // A leg after a turn starts across the corner; the first starts at the plaza's edge.
            var start = startsStraight ? from : from - dir * 2f;
            var span = SpanOf(start, to, dir);
            if (!IsFree(span, dir, branch.Count > 0 ? branch[^1] : null)) continue;
            var leg = new Leg { Branch = branchIndex, From = from, To = to, Dir = dir, Span = span };
            if (branch.Count > 0 && branch[^1].Dir != dir)
            {
                // The leg before stops short of the corner, which this one covers.
                var before = branch[^1];
                before.Span = SpanOf(SpanStart(before), before.To - before.Dir * 2f, before.Dir);
            }
            branch.Add(leg);
            _legs.Add(leg);
            return leg;
        }
        return null;
    }

    private static Vector2 SpanStart(Leg leg) => leg.Dir == North ? new Vector2(leg.From.X, leg.Span.MinZ)
        : leg.Dir == East ? new Vector2(leg.Span.MinX, leg.From.Y) : new Vector2(leg.Span.MaxX, leg.From.Y);

    private static Area SpanOf(Vector2 start, Vector2 end, Vector2 dir)
    {
        float h = RoadPiece.Width / 2f;
        return dir.X != 0
            ? new Area(Math.Min(start.X, end.X), start.Y - h, Math.Max(start.X, end.X), start.Y + h)
            : new Area(start.X - h, Math.Min(start.Y, end.Y), start.X + h, Math.Max(start.Y, end.Y));
    }

    // Clear of every road but the one it joins, with room for a lane of grass between, and off the plaza.
    private bool IsFree(Area span, Vector2 dir, Leg? joins)
    {
        var test = span.Grow(3.5f);
        if (test.Overlaps(Base) && !(joins is null && _legs.Count == 0)) return false;
        foreach (var other in _legs)
        {
            if (other == joins) continue;
            if (test.Overlaps(other.Span)) return false;
        }
        return true;
    }

    /// <summary>A road off the middle of a northward leg, east or west, sometimes turning north again.</summary>
    private int AddSpur(int units)
    {
        foreach (var (host, mid) in SpurPoints())
        {
            var dir = mid.X >= 0 ? (_rng.Chance(0.7) ? East : West) : (_rng.Chance(0.7) ? West : East);
            int added = GrowSpur(host, mid, dir, units);
            if (added > 0) return added;
        }
        return 0;
    }

    private bool _crossed;

    /// <summary>A crossing: roads off both sides of a northward leg at the same point, four arms in all.</summary>
    private int AddCrossing(int units)
    {
        _crossed = true;
        foreach (var (host, mid) in SpurPoints())
        {
            int east = GrowSpur(host, mid, East, units / 2, single: true);
            if (east == 0) continue;
            int west = GrowSpur(host, mid, West, units / 2, single: true);
            if (west > 0) return east + west;
            // One arm alone is a spur; keep it.
            return east;
        }
        return 0;
    }

    // Northward legs long enough to branch from, the far ones first, at their middle.
    private IEnumerable<(Leg Host, Vector2 Mid)> SpurPoints()
    {
        var hosts = _branches[0].Where(l => l.Dir == North && Length(l.Span, l.Dir) >= 16).ToList();
        for (int i = hosts.Count - 1; i >= 0; i--)
        {
            var h = hosts[i];
            float midZ = MathF.Round((h.From.Y + h.To.Y) / 4f) * 2f;
            if (midZ < 14f) continue;
            if (_spurJoints.Any(j => Vector2.Distance(j, new Vector2(h.From.X, midZ)) < 8f)) continue;
            yield return (h, new Vector2(h.From.X, midZ));
        }
    }

    private readonly List<Vector2> _spurJoints = new();

    private int GrowSpur(Leg host, Vector2 mid, Vector2 dir, int units, bool single = false)
    {
        var branch = new List<Leg>();
        int index = _branches.Count;
        var start = mid + dir * 2f;
        int len = Math.Clamp(units - units % 2, 12, 26);
        var to = mid + dir * (len + 2);
        if (Math.Abs(to.X) > MaxX) return 0;
        var span = SpanOf(start, to, dir);
        if (!IsFree(span, dir, host)) return 0;
        var leg = new Leg { Branch = index, From = mid, To = to, Dir = dir, Span = span };
        branch.Add(leg);
        _legs.Add(leg);
        _branches.Add(branch);
        _spurJoints.Add(mid);
        _spurHosts[index] = (host, mid);
        int added = len;
        if (!single && units - added >= 12)
        {
            var north = TryLeg(branch, index, to, North, false, units - added);
            if (north is not null) added += (int)Length(north.Span, north.Dir);
        }
        return added;
    }

    private readonly Dictionary<int, (Leg Host, Vector2 Mid)> _spurHosts = new();

    /// <summary>The middle of each ring, by branch: where its town stands.</summary>
    private readonly Dictionary<int, (Vector2 Centre, float HalfX, float HalfZ)> _rings = new();

    /// <summary>
    /// A ring road off a northward leg: a short stem that runs on as the ring's near side, then round
    /// north, back and south to meet it again, a town in the middle.
    /// </summary>
    private int AddRing()
    {
        foreach (var (host, mid) in SpurPoints())
        {
            Vector2[] sides = mid.X >= 0 ? [East, West] : [West, East];
            foreach (var dir in sides)
            {
                int stem = 2 * _rng.Range(3, 5), across = 2 * _rng.Range(9, 12), up = 2 * _rng.Range(9, 12);
                var c0 = mid + dir * (2 + stem + 2);
                var c1 = c0 + dir * across;
                var c2 = c1 + North * up;
                var c3 = c2 - dir * across;
                var near = mid + dir * 2f;
                var whole = new Area(Math.Min(near.X, c1.X - 2 * dir.X) - 2, c0.Y - 2, Math.Max(near.X, c1.X - 2 * dir.X) + 2, c2.Y + 2);
                whole = new Area(Math.Min(whole.MinX, Math.Min(c0.X, c1.X) - 2), whole.MinZ, Math.Max(whole.MaxX, Math.Max(c0.X, c1.X) + 2), whole.MaxZ);
                if (Math.Abs(c1.X) > MaxX || c2.Y > MaxZ || whole.Grow(3.5f).Overlaps(Base)) continue;
                if (_legs.Any(l => l != host && whole.Grow(3.5f).Overlaps(l.Span))) continue;

                int index = _branches.Count;
                var branch = new List<Leg>();
                Leg Add(Vector2 from, Vector2 to, Vector2 d, Area span)
                {
                    var leg = new Leg { Branch = index, From = from, To = to, Dir = d, Span = span };
                    branch.Add(leg);
                    _legs.Add(leg);
                    return leg;
                }
                Add(mid, c1, dir, SpanOf(near, c1 - dir * 2f, dir));
                Add(c1, c2, North, SpanOf(c1 - North * 2f, c2 - North * 2f, North));
                Add(c2, c3, -dir, SpanOf(c2 + dir * 2f, c3 + dir * 2f, -dir));
                // The last side stops at the near side's edge, where it meets it.
                Add(c3, c0, South, SpanOf(c3 + North * 2f, c0 + North * 2f, South));
                _branches.Add(branch);
                _spurJoints.Add(mid);
                _spurHosts[index] = (host, mid);
                _rings[index] = ((c0 + c2) / 2f, across / 2f - 2f, up / 2f - 2f);
                return branch.Sum(l => (int)Length(l.Span, l.Dir));
            }
        }
        return 0;
    }

    // Splits every leg into segments of 8 to 24 units, in order from the plaza, with the rotated segments of
    // its curves where they lie; a host leg is split where its spurs leave.
    private void CutPieces()
    {
        // A bend is shorter than the corner it rounds, but its short segments are slower to pave a unit of: the
        // road is left as long as the bends make it (grown back to the old length, too many levels ran past their band).
        PlanCurves();
        int order = 0;
        foreach (var leg in _branches[0])
        {
            var (lo, hi) = AlongSpan(leg);
            var cuts = _spurJoints.Where(j => leg.Dir == North && j.X == leg.From.X).Select(j => Vector2.Dot(j, leg.Dir))
                .Where(a => a > lo + 4 && a < hi - 4).Order().ToList();
            leg.FirstOrder = order;
            order = Cut(leg, cuts, order);
        }
        for (int b = 1; b < _branches.Count; b++)
        {
            var (host, mid) = _spurHosts[b];
            // A spur comes after the host segment it leaves from.
            int after = host.Pieces.Where(p => p.Area.MinZ <= mid.Y).Max(p => p.Order) + 1;
            foreach (var leg in _branches[b])
            {
                leg.FirstOrder = after;
                after = Cut(leg, [], after);
            }
        }
    }

    // The leg's pieces as the road is driven: the bend into it, its straight cut at the given distances along
    // its way, and a swerve in the straight's middle, if it has one.
    private int Cut(Leg leg, List<float> at, int order)
    {
        if (_bendInto.TryGetValue(leg, out var bend)) order = CutCurve(leg, bend, order);
        var (lo, hi) = AlongSpan(leg);
        _swerveOn.TryGetValue(leg, out var swerve);
        List<(float From, float To)> stretches = swerve is null ? [(lo, hi)] : [(lo, swerve.Start), (swerve.End, hi)];
        float f = Vector2.Dot(leg.From, leg.Dir);
        for (int s = 0; s < stretches.Count; s++)
        {
            var (from, to) = stretches[s];
            var bounds = new List<float> { from };
            bounds.AddRange(at.Where(a => a > from && a < to));
            bounds.Add(to);
            for (int i = 0; i + 1 < bounds.Count; i++)
            {
                float a = bounds[i], b = bounds[i + 1];
                int n = (int)MathF.Ceiling((b - a) / 24f - 0.001f);
                // Whole units where the stretch allows; what a curve leaves over goes to the last piece.
                int whole = (int)MathF.Floor(b - a + 0.001f);
                for (int p = 0; p < n; p++)
                {
                    float len = whole / n + (p < whole % n ? 1 : 0);
                    if (p == n - 1) len = b - a;
                    var piece = new RoadPiece
                    {
                        Id = $"enR{_pieces.Count + 1}", Centre = leg.From + leg.Dir * (a + len / 2f - f), Dir = leg.Dir,
                        Length = len, Order = order++, Branch = leg.Branch,
                    };
                    leg.Pieces.Add(piece);
                    _pieces.Add(piece);
                    _legOf[piece] = leg;
                    a += len;
                }
            }
            if (s == 0 && swerve is not null) order = CutCurve(leg, swerve, order);
        }
        return order;
    }

    private readonly List<RoadPiece> _pieces = new();
    private readonly Dictionary<RoadPiece, Leg> _legOf = new();

    /// <summary>The main-road segment a spur leaves from: the one that ends where it joins.</summary>
    private RoadPiece HostPiece(int branch)
    {
        var (host, mid) = _spurHosts[branch];
        return host.Pieces.Where(p => p.Area.MaxZ <= mid.Y + 0.01f).OrderBy(p => p.Order).Last();
    }

    /// <summary>The point where a segment starts, as the road is driven.</summary>
    private static Vector2 StartOf(RoadPiece p) => p.Centre - p.Dir * (p.Length / 2f);
}
