
/// <summary>A car route: where cars are placed, the point near which they vanish, and the path they drive.</summary>
public sealed class RoadPath
{
    public Transform start = null!;
    public Transform end = null!;
    public BezierPath path = null!;
}
