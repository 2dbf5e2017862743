using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// Where the window frame's time goes, pass by pass (<see cref="PassTimer"/>): rounds of frames timed
/// with the driver drained at every pass's end, each pass's median ms a frame over the rounds, less
/// what each wait costs itself (a wait after a one-pixel drawing, taken before each round), off every stretch that waited as long.
/// Main thread, with the window open.
/// </summary>
internal static class PassBreakdown
{
    /// <summary>Each pass's ms a frame, by <see cref="RenderPass"/>; the frame timed so and plain; one empty mark's cost in ms.</summary>
    public readonly record struct Result(double[] Passes, double Timed, double Plain, double MarkCost)
    {
        public double Sum => Passes.Sum();
    }

    public static Result Run(GameContext context, DrawRig rig, Vector2 size, int rounds = 3, int framesPerRound = 60)
    {
        var passes = Enum.GetValues<RenderPass>();
        var perPass = new double[passes.Length][];
        for (int p = 0; p < passes.Length; p++) perPass[p] = new double[rounds];
        var timed = new double[rounds];
        var costs = new double[rounds];
        var plain = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            rig.TimeFrames(context, size, 10);
            plain[r] = rig.TimeFrames(context, size, framesPerRound);
            PassTimer.DrainCost = costs[r] = MarkCost();
            PassTimer.Start();
            rig.TimeFrames(context, size, 10);
            PassTimer.Start();
            timed[r] = rig.TimeFrames(context, size, framesPerRound);
            for (int p = 0; p < passes.Length; p++)
                perPass[p][r] = PassTimer.Milliseconds(passes[p]) / framesPerRound;
            PassTimer.Stop();
            PassTimer.DrainCost = 0;
        }
        var medians = new double[passes.Length];
        for (int p = 0; p < passes.Length; p++) medians[p] = BenchMath.Median(perPass[p]);
        return new Result(medians, BenchMath.Median(timed), BenchMath.Median(plain), BenchMath.Median(costs));
    }

    // What a mark costs itself: raylib's batch handed over and the driver drained with one pixel to
    // draw, so that the driver's own round of setting its threads to work and waiting for them is in
    // it; the median of many, as one late thread on a busy machine would swamp their mean.
    private static double MarkCost()
    {
        const int marks = 101;
        var each = new double[marks];
        Raylib.BeginDrawing();
        PassTimer.DrainCost = 0;
        PassTimer.Start();
        double before = 0;
        for (int i = 0; i < marks; i++)
        {
            Raylib.DrawPixel(0, 0, Raylib_cs.Color.Black);
            PassTimer.Mark(RenderPass.Game);
            double now = PassTimer.Milliseconds(RenderPass.Game);
            each[i] = now - before;
            before = now;
        }
        PassTimer.Stop();
        Raylib.EndDrawing();
        return BenchMath.Median(each);
    }

    /// <summary>The passes, one line each with their share, then the sum against the frame timed so and plain.</summary>
    public static string Describe(Result result, Vector2 size)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"where the time goes at {size.X:0} x {size.Y:0}, driver drained at each pass's end (ms a frame):");
        var passes = Enum.GetValues<RenderPass>();
        double sum = result.Sum;
        for (int p = 0; p < passes.Length; p++)
            text.AppendLine(CultureInfo.InvariantCulture, $"  {Name(passes[p]),-12} {result.Passes[p],6:0.000} ms  {100 * result.Passes[p] / Math.Max(sum, 1e-9),4:0}%");
        text.Append(CultureInfo.InvariantCulture, $"passes: {sum:0.00} ms a frame in all; the frame so timed {result.Timed:0.00} ms, plain {result.Plain:0.00} ms; each wait's own {result.MarkCost * 1000:0.0} us taken out");
        return text.ToString();
    }

    /// <summary>The one-line form for a benchmark's summary: "shadows 1.23, shapes 0.80, …" in ms.</summary>
    public static string Line(Result result)
    {
        var passes = Enum.GetValues<RenderPass>();
        return string.Join(", ", passes.Select((p, i) => $"{Name(p)} {result.Passes[i].ToString("0.00", CultureInfo.InvariantCulture)}"));
    }

    private static string Name(RenderPass pass) => pass switch
    {
        RenderPass.SeeThrough => "see-through",
        RenderPass.Ui => "ui",
        _ => pass.ToString().ToLowerInvariant(),
    };
}
