/*
 * Times three ways of stamping paint against each other and checks that the counter's running
 * total still agrees with a recount. Two surfaces are built in one scene: one carries a
 * ChangeCounter, while the other is stamped without one and also serves the full-recount variant.
 * Each variant runs once untimed, then the timed rounds fill a table of seconds per stamp whose
 * medians are printed. The agreement check comes before the allocation figure and the report, so a
 * drifted counter ends the run with an exception instead of a result.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// One sphere stamp of radius 12 texels on a 256 × 1024 texture: with the change counter's incremental
/// count, bare, and bare followed by a full recount. Stamps alternate colours so every texel under
/// the brush changes every time, the costliest case.
/// </summary>
public sealed class PaintBenchmark : IBenchmark
{
    /// <summary>
    /// Stamps must stay even: a stroke starts with white and ends with black, so the next one again
    /// finds black texels and its first stamp changes them all.
    /// </summary>
    private const int Width = 256, Height = 1024, Stamps = 20_000, Rounds = 15;
    private const float TexelSize = 0.01f, Radius = 12 * TexelSize;

    public string Name => "paint";

    public void Run(string[] args)
    {
        using var game = new TestGame();
        PaintableTexture bare = null!, counted = null!;
        ChangeCounter counter = null!;
        game.Build(scene =>
        {
            bare = Surface(scene, "bare", 0f);
            // Twenty units apart, far more than the 2.56 units a surface is wide, so a stamp on
            // one cannot reach the other.
            counted = Surface(scene, "counted", 20f);
            counter = counted.Object.AddComponent<ChangeCounter>();
            counter.referenceColor = Color.White;
        });
        bare.Resize(Width, Height);
        counted.Resize(Width, Height);
        int recounted = 0;

        // The three variants take turns within each round, so a noisy moment on the machine hits them alike.
        var variants = new Action[]
        {
            () => Stroke(counted, Stamps),
            () => Stroke(bare, Stamps),
            () =>
            {
                for (int i = 0; i < Stamps; i++)
                {
                    Stamp(bare, i);
                    recounted += TexelSpans.CountNear(bare.Texels, in counter.Test);
                }
            },
        };
        var seconds = new double[variants.Length][];
        for (int v = 0; v < variants.Length; v++)
        {
            seconds[v] = new double[Rounds];
            // One untimed pass compiles and warms each variant before the rounds.
            variants[v]();
        }
        for (int round = 0; round < Rounds; round++)
            for (int k = 0; k < variants.Length; k++)
            {
                // The starting variant shifts each round: round 0 runs 0, 1, 2 and round 1 runs 1,
                // 2, 0.
                int v = (round + k) % variants.Length;
                seconds[v][round] = Measure.MedianSeconds(1, variants[v]) / Stamps;
            }
        double withCount = Median(seconds[0]), plain = Median(seconds[1]), withRecount = Median(seconds[2]);

        // CountNear finds the texels matching the reference colour, while the counter tracks those
        // that differ, hence the subtraction from the 262,144 in total.
        int exact = Width * Height - TexelSpans.CountNear(counted.Texels, in counter.Test);
        if (counter.RunningCount != exact) throw new InvalidOperationException($"The running count drifted: {counter.RunningCount}, a recount gives {exact}.");
        long bytes0 = Measure.AllocatedBytes();
        Stroke(counted, 1000);
        long bytes = Measure.AllocatedBytes() - bytes0;

        // One white and one black stamp change the same texels, so half the sum is one stamp's
        // share.
        int texels = Stroke(bare, 2);
        Console.WriteLine($"{Width}x{Height} texels, radius 12 texels ({texels / 2} texels per stamp), {Stamps} stamps x {Rounds} rounds (median)");
        Console.WriteLine($"incremental count costs {(withCount / plain - 1) * 100:0}% over the bare stamp; {bytes} bytes allocated in 1,000 counted stamps");
        Console.WriteLine($"paint: {withCount * 1e6:0.000} us per stamp with count, {plain * 1e6:0.000} us bare, {withRecount * 1e6:0.000} us with full recount");
    }

    private static PaintableTexture Surface(Scene scene, string name, float x)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        o.Transform.LocalScale = new Vector3(Width * TexelSize, 0.1f, Height * TexelSize);
        var texture = o.AddComponent<PaintableTexture>();
        texture.baseColor = Color.Black;
        return texture;
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, leaving the caller's array in round order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static int Stroke(PaintableTexture texture, int stamps)
    {
        int changed = 0;
        for (int i = 0; i < stamps; i++) changed += Stamp(texture, i);
        return changed;
    }

    // Alternating colours at one spot: every stamp changes every texel under the brush.
    private static int Stamp(PaintableTexture texture, int i)
    {
        var centre = texture.TexelToWorld(100, 500);
        return texture.PaintSphere(centre, Radius, (i & 1) == 0 ? Color.White : Color.Black);
    }
}
