using System.Numerics;
using Roadsmith.Game.Endless;

namespace Roadsmith.Game.Tests.Endless;

/// <summary>A segment at an angle takes only its own ground: what stands in the corners of the box round it is clear of it.</summary>
public sealed class RoadPieceTests
{
    // 10 long, 4 wide, centred on the origin and turned 45 degrees: its box runs to about +-4.95 either way.
    private static readonly RoadPiece Turned = new()
    {
        Id = "r", Centre = Vector2.Zero, Dir = Vector2.Normalize(new Vector2(1, 1)), Length = 10, Order = 0, Branch = 0,
    };

    [Theory]
    [InlineData(0f, 0f, 0f, false, true)]
    [InlineData(3f, 3f, 0f, false, true)]
    // In the box's corner, beside the road.
    [InlineData(3.5f, -3.5f, 0f, true, false)]
    [InlineData(-3.5f, 3.5f, 0f, true, false)]
    // Past the far end along the road, and the same ground reached by a margin.
    [InlineData(4.6f, 4.6f, 0f, true, false)]
    [InlineData(3.5f, -3.5f, 3f, true, true)]
    public void ASegmentAtAnAngleOverlapsOnlyItsOwnGround(float x, float z, float margin, bool inBox, bool overlaps)
    {
        var tree = Area.Around(new Vector2(x, z), 0.5f, 0.5f);
        Assert.Equal(inBox && !overlaps || overlaps, Turned.Area.Grow(margin).Overlaps(tree));
        Assert.Equal(overlaps, Turned.Overlaps(tree, margin));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(5f, -5f, false)]
    [InlineData(6f, -2f, false)]
    [InlineData(4.5f, 1.5f, true)]
    public void TwoSegmentsAtAnglesOverlapOnlyWhereTheyMeet(float x, float z, bool overlaps)
    {
        var other = new RoadPiece { Id = "o", Centre = new Vector2(x, z), Dir = new Vector2(0, 1), Length = 4, Order = 1, Branch = 0 };
        Assert.Equal(overlaps, Turned.Overlaps(other));
        Assert.Equal(overlaps, other.Overlaps(Turned));
    }
}
