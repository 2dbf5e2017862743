using System.Numerics;

namespace Roadsmith.Platform.Physics;

/// <summary>The integer coordinates of a grid cell.</summary>
internal readonly struct CellKey(int x, int y, int z) : IEquatable<CellKey>
{
    public readonly int X = x, Y = y, Z = z;

    /// <summary>
    /// Cells the grid keeps run from -<see cref="Limit"/> to <see cref="Limit"/> on each axis. A point
    /// beyond them, infinite or not a number lands just outside (at ±(<see cref="Limit"/> + 1)), so
    /// loops over a range of cells stay short and never wrap round at the ends of an int.
    /// </summary>
    public const int Limit = 1 << 20;

    public static CellKey Of(Vector3 p, float inverseCellSize) => new(
        Axis(p.X * inverseCellSize),
        Axis(p.Y * inverseCellSize),
        Axis(p.Z * inverseCellSize));

    /// <summary>Whether the cell lies inside the range the grid keeps.</summary>
    public bool InRange => (uint)(X + Limit) <= 2u * Limit && (uint)(Y + Limit) <= 2u * Limit && (uint)(Z + Limit) <= 2u * Limit;

    private static int Axis(float v)
    {
        float f = MathF.Floor(v);
        if (f >= -Limit && f <= Limit) return (int)f;
        // Not a number fails both tests above and goes past the top.
        return f < 0f ? -Limit - 1 : Limit + 1;
    }

    public static CellKey Min(CellKey a, CellKey b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));
    public static CellKey Max(CellKey a, CellKey b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));

    public bool Equals(CellKey other) => X == other.X && Y == other.Y && Z == other.Z;
    public override bool Equals(object? obj) => obj is CellKey k && Equals(k);
    public override int GetHashCode() => (X * 73856093) ^ (Y * 19349663) ^ (Z * 83492791);
    public override string ToString() => $"({X}, {Y}, {Z})";
}
