using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// The shape and colour a <see cref="NearbyHitPainter"/> paints with: a sphere at this object's
/// position whose radius grows with the object's largest world scale axis, so scaling the brush
/// (on any axis) widens the painted strip.
/// </summary>
public sealed class SphereBrush : Component
{
    /// <summary>Radius before scaling, in the object's local units.</summary>
    [Scene] public float radius = 0.5f;

    [Scene] public Color color = Color.White;

    /// <summary>The radius in world units: <see cref="radius"/> times the largest lossy scale axis.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }
}
