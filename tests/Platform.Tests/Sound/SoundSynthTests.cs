
/*
 * Generates the buffer of each effect in SoundCatalog.All and measures it. Its length must match
 * the catalogue, its loudness and peak must stay within limits, and its two ends must be silent.
 */
namespace Roadsmith.Platform.Tests.Sound;

public sealed class SoundSynthTests
{
    public static TheoryData<SoundEffect> Effects() => new(SoundCatalog.All);

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryBufferIsAudibleUnclippedAndStartsAndEndsInSilence(SoundEffect effect)
    {
        var buffer = SoundSynth.Generate(effect);
        var s = buffer.Samples;

        Assert.Equal(SoundCatalog.Of(effect).Seconds, buffer.Seconds, 0.01f);
        // The squares are summed in double, since a float total loses small terms over a long
        // buffer.
        double sum = 0;
        float peak = 0f;
        foreach (float x in s)
        {
            Assert.False(float.IsNaN(x) || float.IsInfinity(x));
            sum += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        // Root mean square measures loudness over the whole buffer, so one lone spike in silence
        // does not pass as audible.
        float rms = (float)Math.Sqrt(sum / s.Length);
        Assert.True(rms > 0.02f, $"{effect} is near silent (rms {rms})");
        Assert.True(peak < 0.95f, $"{effect} reaches {peak}, too close to clipping");

        // A click is a jump from or to silence: both ends sit at zero and ease in and out of it.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // Checks seven samples at each end, mirrored: i = 1 looks at s[1] and at s[^2], the last
        // but one.
        for (int i = 1; i < 8; i++)
        {
            Assert.True(MathF.Abs(s[i]) < 0.05f, $"{effect} jumps to {s[i]} at sample {i}");
            Assert.True(MathF.Abs(s[^(i + 1)]) < 0.05f, $"{effect} ends with a jump of {s[^(i + 1)]}, {i} samples before its end");
        }
    }
}
