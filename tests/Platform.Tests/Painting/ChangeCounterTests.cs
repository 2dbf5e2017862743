/*
 * Checks that ChangeCounter keeps the right number of texels differing from a reference colour
 * while its texture is filled, painted or cleared. Two values are told apart throughout:
 * RunningCount follows a stroke at once, whereas count and the Updated event wait for the recount
 * interval, counted in scaled time. The expected numbers come either from Differing, which
 * recounts all texels by a plain loop, or from the sizes of the filled rectangles. Counters are
 * set up inside game.Build, so they have counted the untouched surface before a test paints.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Painting;

public sealed class ChangeCounterTests
{
    private static readonly Color Paint = new(0.9f, 0.85f, 0.2f);

    // Counted from scratch with the documented metric, in floating point: a texel still counts as the
    // reference while no channel differs by more than the threshold. Texels hold 8-bit channels, so the
    // reference is compared as the texel it would be.
    private static int Differing(PaintableTexture texture, Color reference, float threshold)
    {
        reference = Color.FromRgba32(reference.ToRgba32());
        int n = 0;
        foreach (uint t in texture.Texels)
        {
            var c = Color.FromRgba32(t);
            // Alpha weighs as much as the other channels: Paint at half alpha differs from Paint
            // by about 0.5, although its red, green and blue are the same.
            float d = MathF.Max(MathF.Max(MathF.Abs(c.R - reference.R), MathF.Abs(c.G - reference.G)),
                                MathF.Max(MathF.Abs(c.B - reference.B), MathF.Abs(c.A - reference.A)));
            // The small margin absorbs rounding in the subtraction. It cannot hide a real
            // difference, as neighbouring 8-bit channel values are 1/255, about 0.0039, apart.
            if (d > threshold + 1e-6f) n++;
        }
        return n;
    }

    // The plain loops run only on CPUs without vectors or for arrays under eight texels; scalarOnly forces them.
    [Theory]
    [InlineData(37, 53, 0.1f, 1, false)]
    [InlineData(37, 53, 0f, 2, false)]
    [InlineData(64, 16, 0.5f, 3, false)]
    [InlineData(3, 5, 0.1f, 4, false)]
    [InlineData(8, 1, 0.1f, 5, false)]
    [InlineData(2, 3, 0.1f, 6, false)]
    [InlineData(37, 53, 0.1f, 1, true)]
    [InlineData(64, 16, 0f, 7, true)]
    public void RunningCountMatchesAFullRecountAfterEveryStroke(int width, int height, float threshold, int seed, bool scalarOnly)
    {
        // ScalarOnly is static and so outlives the test; the finally block puts it back even when
        // an assertion throws, or later tests would run on the plain loops too.
        TexelSpans.ScalarOnly = scalarOnly;
        try
        {
            CheckStrokes(width, height, threshold, seed);
        }
        finally
        {
            TexelSpans.ScalarOnly = false;
        }
    }

    private static void CheckStrokes(int width, int height, float threshold, int seed)
    {
        // A fixed seed repeats the same strokes on each run, so a failing stroke can be
        // reproduced.
        var random = new Random(seed);
        // Colours on both sides of the threshold, the reference itself, the base and a second counter's reference.
        byte step = (byte)(threshold * 255f);
        // Red is the lowest byte of a packed colour, green the next and blue the third, so the
        // shifts below pick the channel to move. With threshold 0.1, step is 25.5 cut to 25: green
        // lowered by 25 differs by 25/255 = 0.098 and still counts as the reference, while blue
        // raised by 26 differs by 0.102 and does not.
        uint p = Paint.ToRgba32();
        Color[] palette =
        [
            Paint, Color.Black, Color.White, new(0.2f, 0.4f, 0.6f),
            Color.FromRgba32(p + step), Color.FromRgba32(p + (uint)(step + 1)), Color.FromRgba32(p - ((uint)step << 8)),
            Color.FromRgba32(p + ((uint)(step + 1) << 16)), Paint.WithAlpha(0.5f),
        ];
        using var game = new TestGame();
        PaintableTexture texture = null!;
        ChangeCounter counter = null!, other = null!;
        game.Build(scene =>
        {
            texture = PaintScene.AddSurface(scene, "road", width, height, Vector3.Zero, new Vector3(width, 1f, height));
            counter = PaintScene.AddCounter(texture, Paint, threshold);
            other = PaintScene.AddCounter(texture, Color.White, 0.3f);
        });
        // The surface starts black, and Paint's red of 0.9 is further from black than the largest
        // threshold used, 0.5, so the count starts at the full area.
        Assert.Equal(width * height, counter.total);
        Assert.Equal(width * height, counter.RunningCount);

        for (int stroke = 0; stroke < 300; stroke++)
        {
            var color = palette[random.Next(palette.Length)];
            // About one stroke in four is a rectangle. It may start up to 3 texels before the edge
            // and run past the far one, so clipped fills have to be counted correctly as well.
            if (random.Next(4) == 0)
            {
                texture.FillRect(random.Next(-3, width), random.Next(-3, height), random.Next(1, width + 2), random.Next(1, 4), color);
            }
            else
            {
                // The surface ends at 0.5 of its size from the middle and the centre may lie up to
                // 0.7 away, at the height of the top or up to 1 above it, so some strokes are
                // clipped and some can miss.
                var centre = new Vector3((float)(random.NextDouble() * 1.4 - 0.7) * width, 0.5f + (float)random.NextDouble(),
                                         (float)(random.NextDouble() * 1.4 - 0.7) * height);
                texture.PaintSphere(centre, 0.5f + (float)random.NextDouble() * 9f, color);
            }
            // Comparing after each stroke matters because the running count is carried forward: an
            // error made early could be cancelled by a later one and go unseen at the end.
            Assert.Equal(Differing(texture, Paint, threshold), counter.RunningCount);
            Assert.Equal(Differing(texture, Color.White, 0.3f), other.RunningCount);
        }
    }

    /// <summary>
    /// The last number is the interval divided by the scaled frame time: 0.1 / 0.02 = 5 frames, 10
    /// at half speed, 0.25 / (1/60) = 15, and an interval of 0 publishes on each frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0.02f, 5)]
    [InlineData(0.1f, 0.5f, 0.02f, 10)]
    [InlineData(0.25f, 1f, 1f / 60f, 15)]
    [InlineData(0f, 1f, 0.02f, 1)]
    public void CountIsPublishedOnlyAtTheIntervalOfScaledTime(float interval, float timeScale, float frameTime, int framesPerPublication)
    {
        using var game = new TestGame();
        PaintableTexture texture = null!;
        ChangeCounter counter = null!;
        game.Build(scene =>
        {
            texture = PaintScene.AddSurface(scene, "road", 16, 16, Vector3.Zero, new Vector3(16f, 1f, 16f));
            counter = PaintScene.AddCounter(texture, Paint, 0.05f, interval);
        });
        game.Time.TimeScale = timeScale;
        int updates = 0;
        counter.Updated += () => updates++;
        Assert.Equal(256, counter.count);

        for (int round = 1; round <= 3; round++)
        {
            // Each round fills 10 texels of a row not painted before, so the count drops by
            // exactly 10: 246, 236, 226.
            texture.FillRect(0, round, 10, 1, Paint);
            Assert.Equal(256 - 10 * round, counter.RunningCount);
            // One frame short of the interval, count must still hold the previous round's value
            // although RunningCount has already moved; the single frame after it publishes.
            game.Frames(framesPerPublication - 1, frameTime);
            Assert.Equal(256 - 10 * (round - 1), counter.count);
            Assert.Equal(round - 1, updates);
            game.Frames(1, frameTime);
            Assert.Equal(256 - 10 * round, counter.count);
            Assert.Equal(round, updates);
        }
    }

    [Fact]
    public void UpdatedIsRaisedAtEveryIntervalEvenWithoutPaint()
    {
        using var game = new TestGame();
        ChangeCounter counter = null!;
        game.Build(scene => counter = PaintScene.AddCounter(
            PaintScene.AddSurface(scene, "road", 4, 4, Vector3.Zero, Vector3.One), Paint, 0f, 0.1f));
        int updates = 0;
        counter.Updated += () => updates++;
        // 50 frames of 0.02 make one second, hence 10 intervals of 0.1. No texel changes, so count
        // stays at 4 × 4 = 16 while the event still fires.
        game.Frames(50, 0.02f);
        Assert.Equal(10, updates);
        Assert.Equal(16, counter.count);
    }

    [Fact]
    public void CounterFindsTheTextureBesideItAndRecountsWhenEnabledAgain()
    {
        using var game = new TestGame();
        PaintableTexture texture = null!;
        ChangeCounter counter = null!;
        game.Build(scene =>
        {
            texture = PaintScene.AddSurface(scene, "road", 8, 8, Vector3.Zero, new Vector3(8f, 1f, 8f));
            counter = PaintScene.AddCounter(texture, Paint, 0f);
        });
        texture.FillRect(0, 0, 8, 2, Paint);
        Assert.Equal(48, counter.RunningCount);

        counter.Enabled = false;
        texture.FillRect(0, 2, 8, 2, Paint);
        // The 16 texels painted while the counter is disabled go unseen, so it keeps 48. Enabling
        // recounts and publishes at once, without a frame: 64 - 32 = 32.
        Assert.Equal(48, counter.RunningCount);
        counter.Enabled = true;
        Assert.Equal(32, counter.RunningCount);
        Assert.Equal(32, counter.count);
    }

    // A counter enabled on a texture still all one fill value skips the scan; each history here must
    // give what a full count of the texels gives, including a base colour changed after the fill.
    [Theory]
    [InlineData("fresh", "#000000", 0f)]
    [InlineData("fresh", "#101010", 0.1f)]
    [InlineData("fresh", "#FFFFFF", 0.1f)]
    [InlineData("painted", "#000000", 0f)]
    [InlineData("cleared", "#000000", 0f)]
    [InlineData("cleared", "#FFFFFF", 0f)]
    [InlineData("base changed", "#000000", 0f)]
    [InlineData("base changed", "#FFFFFF", 0f)]
    public void CounterEnabledLateMatchesAFullCount(string history, string reference, float threshold)
    {
        using var game = new TestGame();
        PaintableTexture texture = null!;
        ChangeCounter counter = null!;
        Assert.True(Color.TryParseHex(reference, out var referenceColor));
        game.Build(scene =>
        {
            texture = PaintScene.AddSurface(scene, "road", 8, 8, Vector3.Zero, new Vector3(8f, 1f, 8f));
            counter = PaintScene.AddCounter(texture, referenceColor, threshold);
            // Disabling inside Build leaves the real count to the later enabling, after the
            // history has been played.
            counter.Enabled = false;
        });
        if (history is "painted" or "cleared") texture.FillRect(0, 0, 8, 3, Color.White);
        if (history == "cleared") texture.Clear();
        // No Clear follows, so the count has to come from the value the texels were filled with,
        // not from the new base colour.
        if (history == "base changed") texture.baseColor = Color.White;

        counter.Enabled = true;

        Assert.Equal(Differing(texture, referenceColor, threshold), counter.RunningCount);
        Assert.Equal(counter.RunningCount, counter.count);
        Assert.Equal(64, counter.total);
    }

    [Fact]
    public void A_counter_on_another_object_counts_the_texture_it_names()
    {
        using var game = new TestGame();
        game.LoadJson("""
        { "objects": [
            { "id": "road", "components": [ { "type": "PaintableTexture", "width": 4, "height": 4, "baseColor": "#000000" },
                                            { "type": "PaintableTexture", "width": 2, "height": 2, "baseColor": "#000000" } ] },
            { "id": "meter", "components": [ { "type": "ChangeCounter", "texture": "@road", "referenceColor": "#FFFFFF", "threshold": 0, "recountInterval": 0 } ] } ] }
        """);
        var road = game.Object("road").GetComponent<PaintableTexture>()!;
        var counter = game.Object("meter").GetComponent<ChangeCounter>()!;
        Assert.Equal(16, counter.total);

        road.FillRect(0, 0, 4, 1, Color.White);
        game.Frames(1);

        Assert.Equal(12, counter.count);
    }
}
