namespace Roadsmith.Platform.Tweens;

/// <summary>
/// Easing curves for tweens; <see cref="Easing.Evaluate"/> gives their values. Every curve starts
/// at exactly 0 and ends at exactly 1; the back curves and the spring overshoot in between.
/// </summary>
public enum Ease
{
    Linear,
    InCubic,
    OutCubic,
    InOutCubic,
    OutExpo,
    InBack,
    OutBack,
    Spring,
}
