
namespace Roadsmith.Game.Demo;

/// <summary>Demo scene helper: moves its object along a Bezier path at a steady speed, looping, every frame.</summary>
public sealed class PathFollower : Component
{
    [Scene] public BezierPath? path;

    /// <summary>World units per second.</summary>
    [Scene] public float speed = 2f;

    /// <summary>Turn the object to face along the path.</summary>
    [Scene] public bool orient;

    private float _distance;

    /// <summary>How far along the path it is now, in world units.</summary>
    public float Distance => _distance;

    protected override void OnFrame()
    {
        if (path is null || path.Length <= 0f) return;
        _distance = (_distance + speed * Time.DeltaTime) % path.Length;
        Transform.Position = path.PointAtDistance(_distance);
        if (orient) Transform.Rotation = path.RotationAtDistance(_distance);
    }
}
