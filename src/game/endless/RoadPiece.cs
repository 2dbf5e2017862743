using System.Numerics;

namespace Roadsmith.Game.Endless;

/// <summary>
/// One generated road segment: its centre, the way it is driven (a unit vector on the ground plan, any
/// angle), its length, where it comes in the network (its distance from the plaza in pieces), and the zone
/// that sells it, if any.
/// </summary>
internal sealed class RoadPiece
{
    public const float Width = 4f;

    public required string Id { get; init; }
    public required Vector2 Centre { get; init; }

    /// <summary>The way the road is driven along it, away from the plaza.</summary>
    public required Vector2 Dir { get; init; }

    public required float Length { get; init; }
    public required int Order { get; init; }

    /// <summary>The branch of the network it lies on: 0 the main road, then the spurs in turn.</summary>
    public required int Branch { get; init; }

    /// <summary>Whether it is one of a bend's or a swerve's rotated segments, not a straight.</summary>
    public bool InBend { get; init; }

    /// <summary>Index of the zone that sells it, or -1 when it is there from the start.</summary>
    public int SoldBy { get; set; } = -1;

    /// <summary>Its turn about the vertical in degrees, as the scene file writes it: 0 runs along z, 90 along x.</summary>
    public float Yaw => MathF.Atan2(Dir.X, Dir.Y) * 180f / MathF.PI;

    /// <summary>The rows of its paint texture: 8 texels a unit of length, as the designed levels size theirs.</summary>
    public int TexelRows => (int)MathF.Round(Length * 8f);

    /// <summary>The box round it on the ground plan (larger than the piece itself when it lies at an angle).</summary>
    public Area Area
    {
        get
        {
            var side = new Vector2(Dir.Y, -Dir.X);
            float hx = MathF.Abs(Dir.X) * Length / 2f + MathF.Abs(side.X) * Width / 2f;
            float hz = MathF.Abs(Dir.Y) * Length / 2f + MathF.Abs(side.Y) * Width / 2f;
            return Area.Around(Centre, hx, hz);
        }
    }

    /// <summary>
    /// Whether the piece, widened by <paramref name="margin"/> on every side, overlaps <paramref name="area"/>:
    /// tested on the piece's own axes as well as the ground plan's, so that what stands beside a piece at an
    /// angle is not taken for standing on it.
    /// </summary>
    public bool Overlaps(Area area, float margin = 0f)
    {
        var side = new Vector2(Dir.Y, -Dir.X);
        float hl = Length / 2f + margin, hw = Width / 2f + margin;
        var c = area.Centre;
        float ax = (area.MaxX - area.MinX) / 2f, az = (area.MaxZ - area.MinZ) / 2f;
        var d = Centre - c;
        // The ground plan's axes.
        if (MathF.Abs(d.X) >= ax + hl * MathF.Abs(Dir.X) + hw * MathF.Abs(side.X)) return false;
        if (MathF.Abs(d.Y) >= az + hl * MathF.Abs(Dir.Y) + hw * MathF.Abs(side.Y)) return false;
        // The piece's own.
        if (MathF.Abs(Vector2.Dot(d, Dir)) >= hl + ax * MathF.Abs(Dir.X) + az * MathF.Abs(Dir.Y)) return false;
        if (MathF.Abs(Vector2.Dot(d, side)) >= hw + ax * MathF.Abs(side.X) + az * MathF.Abs(side.Y)) return false;
        return true;
    }

    /// <summary>Whether the piece, widened by <paramref name="margin"/>, overlaps another piece, each tested on its own axes.</summary>
    public bool Overlaps(RoadPiece other, float margin = 0f)
    {
        var d = other.Centre - Centre;
        var side = new Vector2(Dir.Y, -Dir.X);
        var otherSide = new Vector2(other.Dir.Y, -other.Dir.X);
        float hl = Length / 2f + margin, hw = Width / 2f + margin, ol = other.Length / 2f, ow = Width / 2f;
        foreach (var axis in (ReadOnlySpan<Vector2>)[Dir, side, other.Dir, otherSide])
        {
            float reach = hl * MathF.Abs(Vector2.Dot(Dir, axis)) + hw * MathF.Abs(Vector2.Dot(side, axis))
                + ol * MathF.Abs(Vector2.Dot(other.Dir, axis)) + ow * MathF.Abs(Vector2.Dot(otherSide, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) >= reach) return false;
        }
        return true;
    }

    /// <summary>Whether a point of the ground plan lies on the piece, widened by <paramref name="margin"/>.</summary>
    public bool Contains(Vector2 point, float margin = 0f)
    {
        var d = point - Centre;
        var side = new Vector2(Dir.Y, -Dir.X);
        return MathF.Abs(Vector2.Dot(d, Dir)) <= Length / 2f + margin && MathF.Abs(Vector2.Dot(d, side)) <= Width / 2f + margin;
    }

    /// <summary>What it pays finished at 90 %: one payout of 10 per 200 painted texels.</summary>
    public int Pay => (int)(32 * TexelRows * 0.9f / 200f) * 10;
}
