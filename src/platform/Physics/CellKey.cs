/*
 * Maps world points to integer grid cells that compare by value, and combines two keys axis by
 * axis so that a range of cells can be clamped to the occupied bounds.
 */
using System.Numerics;

namespace Roadsmith.Platform.Physics;

/// <summary>The integer coordinates of a grid cell.</summary>
internal readonly struct CellKey(int x, int y, int z) : IEquatable<CellKey>
{
    public readonly int X = x, Y = y, Z = z;

    /// <summary>
    /// Floor, unlike a bare cast, keeps cells equally wide across zero: with inverse 0.25, x = -1
    /// gives -0.25 and so cell -1, not 0.
    /// </summary>
    public static CellKey Of(Vector3 p, float inverseCellSize) => new(
        (int)MathF.Floor(p.X * inverseCellSize),
        (int)MathF.Floor(p.Y * inverseCellSize),
        (int)MathF.Floor(p.Z * inverseCellSize));

    public static CellKey Min(CellKey a, CellKey b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));
    public static CellKey Max(CellKey a, CellKey b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));

    public bool Equals(CellKey other) => X == other.X && Y == other.Y && Z == other.Z;
    public override bool Equals(object? obj) => obj is CellKey k && Equals(k);
    /// <summary>
    /// Different cells may share a hash; Equals tells them apart.
    /// </summary>
    public override int GetHashCode() => (X * 73856093) ^ (Y * 19349663) ^ (Z * 83492791);
    public override string ToString() => $"({X}, {Y}, {Z})";
}
