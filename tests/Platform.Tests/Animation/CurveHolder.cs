namespace Roadsmith.Platform.Tests.Animation;

/// <summary>A component with a curve set from the scene.</summary>
public sealed class CurveHolder : Component
{
    [Scene] public AnimationCurve? curve;
}
