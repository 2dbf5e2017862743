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
}
