using System.Numerics;

namespace Roadsmith.Game.Endless;

/// <summary>
/// One generated road segment: its centre, whether it runs along x (else along z), its length, where
/// it comes in the network (its distance from the plaza in pieces), and the zone that sells it, if any.
/// </summary>
internal sealed class RoadPiece
{
    public const float Width = 4f;

    public required string Id { get; init; }
    public required Vector2 Centre { get; init; }
    public required bool AlongX { get; init; }
    public required int Length { get; init; }
    public required int Order { get; init; }

    /// <summary>The branch of the network it lies on: 0 the main road, then the spurs in turn.</summary>
    public required int Branch { get; init; }

    /// <summary>Index of the zone that sells it, or -1 when it is there from the start.</summary>
    public int SoldBy { get; set; } = -1;

    public Area Area => AlongX ? Area.Around(Centre, Length / 2f, Width / 2f) : Area.Around(Centre, Width / 2f, Length / 2f);

    /// <summary>What it pays finished at 90 %: one payout of 10 per 200 painted texels, 8 texels a unit.</summary>
    public int Pay => (int)(32 * (Length * 8) * 0.9f / 200f) * 10;
}
