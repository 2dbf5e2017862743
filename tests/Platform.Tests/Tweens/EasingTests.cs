namespace Roadsmith.Platform.Tests.Tweening;

public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.Spring, 1f)]
    public void EachCurveRunsFromExactlyZeroToExactlyOne(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        // No jump at either end: a tween's last frames must blend into its final value.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }

    [Fact]
    public void SpringOvershootsThenSettles()
    {
        float peak = float.MinValue;
        for (int i = 1; i < 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.Spring, i / 100f));
        Assert.InRange(peak, 1.1f, 1.2f);
        Assert.InRange(Easing.Evaluate(Ease.Spring, 0.9f), 0.99f, 1.01f);
    }

    // The curves with library functions in their closed forms, to hold the quicker ones to.
    private static double Exact(Ease ease, double t) => ease switch
    {
        Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
        Ease.Spring => 1 - (1 - t) * Math.Exp(-5 * t) * Math.Cos(3 * Math.PI * t),
        _ => throw new ArgumentOutOfRangeException(nameof(ease)),
    };

    [Theory]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.Spring)]
    public void CurvesWithExponentialsFollowTheirClosedFormsClosely(Ease ease)
    {
        for (int i = 1; i < 10_000; i++)
        {
            float t = i / 10_000f;
            Assert.True(Math.Abs(Easing.Evaluate(ease, t) - Exact(ease, t)) < 1e-5, $"{ease} at {t}");
        }
    }

    [Fact]
    public void QuickSineAndCosineMatchTheLibraryOverManyTurns()
    {
        // Tweens turn by half angles of a few turns at most; a thousand turns either way leaves room.
        for (float x = -6283f; x < 6283f; x += 0.0173f)
        {
            var (s, c) = TweenMath.SinCos(x);
            Assert.True(Math.Abs(s - Math.Sin(x)) < 1e-6 && Math.Abs(c - Math.Cos(x)) < 1e-6, $"at {x}: {s}, {c}");
        }
    }
}
