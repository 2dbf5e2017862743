/*
 * Plan rectangles as immutable values: growing or joining returns a new one, and a Vector2's Y
 * carries z.
 */
using System.Numerics;

namespace Roadsmith.Game.Endless;

/// <summary>A rectangle on the ground plan (x across, z forward), for keeping the generator's pieces apart.</summary>
internal readonly record struct Area(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static Area Around(Vector2 centre, float halfX, float halfZ) => new(centre.X - halfX, centre.Y - halfZ, centre.X + halfX, centre.Y + halfZ);

    public Vector2 Centre => new((MinX + MaxX) / 2f, (MinZ + MaxZ) / 2f);

    public Area Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, though Contains
    /// counts edge points as inside.
    /// </summary>
    public bool Overlaps(Area o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;

    /// <summary>
    /// The bounding rectangle, gap included: x 0 to 1 with 4 to 5 gives 0 to 5.
    /// </summary>
    public Area Union(Area o) => new(Math.Min(MinX, o.MinX), Math.Min(MinZ, o.MinZ), Math.Max(MaxX, o.MaxX), Math.Max(MaxZ, o.MaxZ));
}
