using System.Diagnostics;
using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>
/// Level 1 played by autoplay for 120 simulated seconds, headless, with the real content and a real
/// store on disk committing as often as in play (see <see cref="BenchGames.PacedFrame"/>): speed,
/// allocation per frame once running (all frames, and those that neither clone nor destroy), bytes per
/// payout, and the longest frame against the median while paving. Bytes are counted inside the frames
/// only, so the benchmark's own bookkeeping between them is not in any figure.
/// </summary>
public sealed class Level1Benchmark : IBenchmark
{
    public string Name => "level1";

    public void Run(string[] args)
    {
        // Whole play-throughs until the JIT is quiet, so that the measured one shows the game's
        // optimised code, not the compiler nor first-tier code.
        Measure.WarmUntilSettled(() => Play(measure: false, null));
        // The play is the same each time (one seed, game time only): the least time of each frame
        // over a few plays is the game's own cost, without the shared machine's interruptions.
        var least = new double[Frames];
        Array.Fill(least, double.MaxValue);
        var pavingFrames = new List<int>(Frames);
        var activities = new string[Frames];
        for (int play = 0; play < Plays; play++) Play(measure: play == Plays - 1, least, play == 0 ? pavingFrames : null, play == 0 ? activities : null);
        var pavingLeast = pavingFrames.Select(i => (Ms: least[i], Frame: i)).OrderBy(p => p.Ms).ToList();
        if (pavingLeast.Count == 0) return;
        double median = pavingLeast[pavingLeast.Count / 2].Ms, longest = pavingLeast[^1].Ms;
        Console.WriteLine($"least of {Plays} plays per frame: median paving frame {median * 1000:0.0} us, longest {longest * 1000:0.0} us; slowest "
                          + string.Join(", ", pavingLeast.AsEnumerable().Reverse().Take(5).Select(p => $"#{p.Frame} {p.Ms * 1000:0.0} us")));
        // Whatever autoplay is doing: a purchase lands while it stands in the zone, buying.
        var any = Enumerable.Range(120, Frames - 120).OrderByDescending(i => least[i]).Take(5);
        Console.WriteLine($"least of {Plays} plays, any activity: slowest " + string.Join(", ", any.Select(i => $"#{i} {least[i] * 1000:0.0} us ({activities[i]})")));
        Console.WriteLine($"level1 least of {Plays}: longest/median paving frame {longest / Math.Max(median, 1e-9):0.0} x");
    }

    private const int Frames = 120 * 60;
    private const int Plays = 3;

    private static void Play(bool measure, double[]? least, List<int>? pavingFrames = null, string[]? activities = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "roadsmith-bench-" + Environment.ProcessId + (measure ? "-b" : "-a"));
        Directory.CreateDirectory(folder);
        try
        {
            using var context = BenchGames.LevelOnDisk(folder);
            var autoplayer = context.GetSystem<Autoplayer>();
            const float dt = 1f / 60f;
            const int frames = Frames;
            const int from = 600;
            var paving = new List<double>(frames);
            var slow = new List<(double Ms, int Frame, bool Changed)>(frames);
            var frameBytes = new long[frames];
            var changed = new bool[frames];
            var payoutFrame = new bool[frames];
            int frame = 0;
            var wallet = context.ActiveScene!.FindFirst<Wallet>();
            if (wallet != null) wallet.OnMoneyAdd += _ => payoutFrame[frame] = true;
            long jit0 = Measure.CompiledMethods();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                frame = i;
                BenchGames.WaitForCommit(context);
                var scene = context.ActiveScene!;
                int registered = scene.RegisteredCount, ids = context.NextInstanceId;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                BenchGames.PacedFrame(context, dt);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                changed[i] = !ReferenceEquals(scene, context.ActiveScene) || scene.RegisteredCount != registered || context.NextInstanceId != ids;
                if (least != null && ms < least[i]) least[i] = ms;
                if (activities != null) activities[i] = autoplayer.Activity;
                if (i >= 120 && ReferenceEquals(autoplayer.Activity, "paving"))
                {
                    pavingFrames?.Add(i);
                    paving.Add(ms);
                    slow.Add((ms, i, changed[i]));
                }
            }
            double seconds = wall.Elapsed.TotalSeconds;
            if (!measure) return;
            Console.WriteLine($"methods compiled during the measured play: {Measure.CompiledMethods() - jit0}");
            slow.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            Console.WriteLine("slowest paving frames: " + string.Join(", ", slow.Take(6).Select(s => $"#{s.Frame} {s.Ms * 1000:0.0} us{(s.Changed ? " (clone/destroy)" : "")}")));
            paving.Sort();
            double median = paving.Count > 0 ? paving[paving.Count / 2] : 0;
            double longest = paving.Count > 0 ? paving[^1] : 0;

            // Frames after the start that neither cloned nor destroyed: these must not allocate.
            long allBytes = 0, quietBytes = 0, payoutBytes = 0;
            int quiet = 0, quietAllocating = 0, payouts = 0;
            var worst = new List<(long Bytes, int Frame)>();
            for (int i = from; i < frames; i++)
            {
                allBytes += frameBytes[i];
                if (payoutFrame[i]) { payouts++; payoutBytes += frameBytes[i]; }
                if (changed[i]) continue;
                quiet++;
                quietBytes += frameBytes[i];
                if (frameBytes[i] > 0) { quietAllocating++; worst.Add((frameBytes[i], i)); }
            }
            worst.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            double bytesPerFrame = allBytes / (double)(frames - from);
            Console.WriteLine($"frames {from}-{frames}: {quiet} neither clone nor destroy, {quietAllocating} of them allocate, {quietBytes / (double)Math.Max(1, quiet):0.0} bytes each on average"
                              + (worst.Count > 0 ? "; most: " + string.Join(", ", worst.Take(5).Select(w => $"#{w.Frame} {w.Bytes} B{(payoutFrame[w.Frame] ? " (payout)" : "")}")) : ""));
            Console.WriteLine($"{payouts} payout frames, {payoutBytes / (double)Math.Max(1, payouts):0.0} bytes each (clones included)");
            Console.WriteLine($"level {context.ActiveScene?.Name}: {frames} frames, {paving.Count} while paving, won: {context.Store.GetInt("Level", 1) > 1}");
            Console.WriteLine($"median paving frame {median * 1000:0.0} us, longest {longest * 1000:0.0} us");
            Console.WriteLine($"level1: {120 / seconds:0} simulated s per wall s (commits waited for), {bytesPerFrame:0.0} bytes per frame {from}-{frames}, "
                              + $"{quietBytes / (double)Math.Max(1, quiet):0.0} bytes per frame without clones or destroys, longest/median paving frame {longest / Math.Max(median, 1e-9):0.0} x");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
