using System.Numerics;

/// <summary>
/// Closes a share of the gap to its target every physics step: 1 sticks to it, 0 stands still. The
/// share is per step, not per second, so the approach keeps its pace whatever the frame rate.
/// </summary>
public sealed class SmoothFollow : Component
{
    [Scene] private Transform? _target;

    /// <summary>The share of the gap closed each physics step, clamped to 0..1.</summary>
    [Scene] private float _smoothness;

    protected override void OnPhysicsStep()
    {
        if (_target is null) return;
        var position = Transform.Position;
        Transform.Position = position + (_target.Position - position) * Math.Clamp(_smoothness, 0f, 1f);
    }
}
