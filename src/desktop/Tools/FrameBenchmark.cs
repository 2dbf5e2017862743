using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Raylib_cs;
using Roadsmith.Desktop.Hosting;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// --bench-frames: the stutter a player sees. Autoplay plays the level scene (--level, --content,
/// --antialiasing and --shadows as for the game) in a window paced at 60 frames a second as the game's
/// is, with the governors of the shadow map and edge smoothing the game runs; after a warm-up that
/// lasts until the JIT has compiled nothing for a second, it times <see cref="MeasuredSeconds"/> s of frames, each from its start to the end of
/// its swap, and prints the frame time at p50, p99 and max and how many frames missed the display's
/// budget (1/60 s) or went past twice it, and the bytes the main thread allocated a frame, the input
/// polls and the wait included (the game's part and the drawing's apart), with the frames that cloned
/// or destroyed objects counted apart. The game keeps its progress in a store of its own on disk, saving
/// as in play. Its last line is "frames: p50 P ms, p99 Q ms, max M ms,
/// N of F frames over the budget, K over twice it". Main thread; needs a display.
/// </summary>
public static class FrameBenchmark
{
    private const int PlayRate = 60;
    private const double MeasuredSeconds = 60;
    private const double MaxWarmSeconds = 30;
    private static readonly TimeSpan QuietSpell = TimeSpan.FromSeconds(1);

    public static int Run(HostOptions options)
    {
        if (!Display.CheckOrSay(Console.Error)) return 1;
        using var game = new BenchGame(options);
        var context = game.Context;
        try
        {
            GameSession.LoadFirstScene(context, options with { Level = options.Level ?? 1 });
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine($"roadsmith: {e.Message}");
            return 1;
        }
        context.GetSystem<Autoplayer>().PressNextAfter = 2.5f;

        var choice = options.Antialiasing ?? Antialiasing.Auto;
        bool msaa = WindowOpener.Open(options.Width, options.Height, "Roadsmith frame benchmark", 0, choice, out string? glRenderer);
        bool smooth = !msaa && AntialiasingSetting.SmoothEdges(choice, glRenderer);
        var shadowChoice = options.Shadows ?? Shadows.Auto;
        bool shadows = ShadowSetting.Mapped(shadowChoice);
        var governors = new FrameGovernors(
            shadows && ShadowSetting.Adapts(shadowChoice, glRenderer) ? new SmoothingGovernor(1.0 / PlayRate) : null,
            smooth && AntialiasingSetting.Adapts(choice, glRenderer) ? new SmoothingGovernor(1.0 / PlayRate) : null,
            log: null);
        Raylib.SetTargetFPS(0);
        try
        {
            using var rig = new DrawRig(game.Log, context.Content.Root);
            rig.Renderer.SmoothEdges = smooth;
            rig.Renderer.Shadows = shadows;
            rig.Governors = governors;
            var size = new Vector2(options.Width, options.Height);
            var latch = new InputLatch();

            // Warm: frames as in play until tiering has settled, so the figures are those of optimised code.
            var warm = Stopwatch.StartNew();
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: false);
            var lastCompile = warm.Elapsed;
            int warmFrames = 0;
            while (warm.Elapsed - lastCompile < QuietSpell && warm.Elapsed.TotalSeconds < MaxWarmSeconds)
            {
                PacedFrame(context, rig, size, latch);
                warmFrames++;
                long now = JitInfo.GetCompiledMethodCount(currentThread: false);
                if (now != compiled) (compiled, lastCompile) = (now, warm.Elapsed);
            }
            bool settled = warm.Elapsed - lastCompile >= QuietSpell;
            Console.WriteLine($"GL renderer {glRenderer ?? "unknown"}, {options.Width} x {options.Height}, multisampling {(msaa ? "on" : "off")}, edge smoothing {(smooth ? governors.GovernsSmoothing ? "on, governed as in play" : "on" : "off")}, shadows {(shadows ? governors.GovernsShadows ? "soft, governed as in play" : "soft" : "off")}");
            Console.WriteLine(settled
                ? $"warm-up: {warmFrames} frames ({warm.Elapsed.TotalSeconds:0.0} s), the JIT quiet for the last {QuietSpell.TotalSeconds:0.0} s"
                : $"warm-up: {warmFrames} frames, the JIT still compiling after {warm.Elapsed.TotalSeconds:0.0} s; the first measured frames may include first-tier code");

            int capacity = (int)(MeasuredSeconds * PlayRate * 1.2);
            var work = new List<double>(capacity);
            var gaps = new List<double>(capacity);
            var measured = Stopwatch.StartNew();
            long previousStart = 0;
            int wins = 0;
            var bytes = new WindowFrameBytes();
            while (measured.Elapsed.TotalSeconds < MeasuredSeconds)
            {
                long start = Stopwatch.GetTimestamp();
                if (previousStart != 0) gaps.Add(Stopwatch.GetElapsedTime(previousStart, start).TotalMilliseconds);
                previousStart = start;
                bool before = context.GetSystem<Autoplayer>().Win is not null;
                var objects = context.Objects;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                double ms = PacedFrame(context, rig, size, latch);
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                work.Add(ms);
                bytes.Add(work.Count - 1, frameBytes - rig.DrawBytes, rig.DrawBytes, objects != context.Objects);
                if (!before && context.GetSystem<Autoplayer>().Win is not null) wins++;
            }
            Console.WriteLine(bytes.Summary());
            Report(work, gaps, wins, rig.Renderer);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // One frame as the window plays it: input polled, a game frame, the drawing and the swap, then the
    // wait for the rest of the 1/60 s. Returns the milliseconds from its start to the end of the swap.
    private static double PacedFrame(GameContext context, DrawRig rig, Vector2 size, InputLatch latch)
    {
        long start = Stopwatch.GetTimestamp();
        latch.Read();
        latch.Take();
        rig.Frame(context, size);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        latch.WaitPolling(start, 1.0 / PlayRate);
        return ms;
    }

    private static void Report(List<double> work, List<double> gaps, int wins, SceneRenderer renderer)
    {
        double budget = 1000.0 / PlayRate;
        var sorted = work.ToArray();
        Array.Sort(sorted);
        double p50 = Percentile(sorted, 0.50), p99 = Percentile(sorted, 0.99), max = sorted[^1];
        int over = work.Count(t => t > budget), overTwice = work.Count(t => t > 2 * budget);
        var gapSorted = gaps.ToArray();
        Array.Sort(gapSorted);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{work.Count} frames in {MeasuredSeconds:0} s of play ({wins} wins among them), at the end edge smoothing {(renderer.SmoothEdges ? "on" : "off")} and shadows {(renderer.Shadows ? "soft" : "off")}");
        Console.WriteLine($"frame work (start to swap): p50 {p50:0.00} ms, p90 {Percentile(sorted, 0.90):0.00}, p99 {p99:0.00}, p99.9 {Percentile(sorted, 0.999):0.00}, max {max:0.00} ms; p99 / p50 {p99 / p50:0.00}");
        Console.WriteLine($"frame to frame: p50 {Percentile(gapSorted, 0.50):0.00} ms, p99 {Percentile(gapSorted, 0.99):0.00}, max {gapSorted[^1]:0.00} ms (the budget {budget:0.00} ms)");
        Console.WriteLine("slowest frames: " + string.Join(", ", work.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(5).Select(x => $"#{x.i} {x.t:0.00} ms")));
        Console.WriteLine(string.Create(inv, $"frames: p50 {p50:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms, {over} of {work.Count} frames over the budget, {overTwice} over twice it"));
    }

    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
