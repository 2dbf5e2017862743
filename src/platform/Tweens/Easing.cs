namespace Roadsmith.Platform.Tweens;

/// <summary>The values of the <see cref="Ease"/> curves. Pure functions; safe on any thread.</summary>
public static class Easing
{
    /// <summary>How far the back curves pull past their ends.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The curve's value at <paramref name="t"/>, clamped to [0, 1] first, so the ends are exact:
    /// 0 at t = 0 and 1 at t = 1 for every curve.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                float u = 2f - 2f * t;
                return 1f - u * u * u * 0.5f;
            }
            case Ease.OutExpo:
                return 1f - TweenMath.Exp2(-10f * t);
            case Ease.InBack:
                return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
            }
            case Ease.Spring:
                return Spring(t);
            default:
                return t;
        }
    }

    /// <summary>
    /// A damped oscillation around 1: 1 − (1 − t)·e^(−5t)·cos(3πt). It passes 1 at t = 1/6,
    /// overshoots by about 16 % near t = 0.27, dips under 2 % below near t = 0.6, and the (1 − t)
    /// factor pins it to exactly 1 at t = 1 instead of letting it ring on. e^(−5t) is 2^(−5t·log₂e).
    /// </summary>
    private static float Spring(float t) =>
        1f - (1f - t) * TweenMath.Exp2(-5f * Log2E * t) * TweenMath.SinCos(3f * MathF.PI * t).Cos;

    private const float Log2E = 1.44269504f;
}
