using System.Diagnostics;
using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>
/// Level 1 played by autoplay for 120 simulated seconds, headless, with the real content and a real
/// store on disk: speed, allocation per frame once running, and the longest frame against the median
/// while paving (the stores of road paint must never stutter a frame).
/// </summary>
public sealed class Level1Benchmark : IBenchmark
{
    public string Name => "level1";

    public void Run(string[] args)
    {
        // Whole play-throughs until the JIT is quiet, so that the measured one shows the game's
        // optimised code, not the compiler nor first-tier code.
        Measure.WarmUntilSettled(() => Play(measure: false));
        Play(measure: true);
    }

    private static void Play(bool measure)
    {
        string folder = Path.Combine(Path.GetTempPath(), "roadsmith-bench-" + Environment.ProcessId + (measure ? "-b" : "-a"));
        Directory.CreateDirectory(folder);
        try
        {
            var log = new GameLog();
            using var context = new GameContext(new GameContextOptions
            {
                Seed = 1,
                Store = PreferencesStore.Open(folder, log),
                Log = log,
                ComponentAssemblies = [GameAssembly.Instance],
            });
            context.LoadScene("level");
            var autoplayer = context.GetSystem<Autoplayer>();
            const float dt = 1f / 60f;
            const int frames = 120 * 60;
            var paving = new List<double>(frames);
            var slow = new List<(double Ms, int Frame)>(frames);
            long allocStart = 0;
            long allocFrames = 0;
            long jit0 = Measure.CompiledMethods();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                if (i == 600) allocStart = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                context.Frame(dt);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i >= 600 && i < 1600) allocFrames++;
                if (i == 1600) allocStart = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                if (i >= 120 && ReferenceEquals(autoplayer.Activity, "paving"))
                {
                    paving.Add(ms);
                    slow.Add((ms, i));
                }
            }
            double seconds = wall.Elapsed.TotalSeconds;
            if (!measure) return;
            Console.WriteLine($"methods compiled during the measured play: {Measure.CompiledMethods() - jit0}");
            slow.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            Console.WriteLine("slowest paving frames: " + string.Join(", ", slow.Take(6).Select(s => $"#{s.Frame} {s.Ms:0.00} ms")));
            paving.Sort();
            double median = paving.Count > 0 ? paving[paving.Count / 2] : 0;
            double longest = paving.Count > 0 ? paving[^1] : 0;
            double bytesPerFrame = allocStart / (double)Math.Max(1, allocFrames);
            Console.WriteLine($"level {context.ActiveScene?.Name}: {frames} frames, {paving.Count} while paving, won: {context.Store.GetInt("Level", 1) > 1}");
            Console.WriteLine($"median paving frame {median * 1000:0.0} us, longest {longest * 1000:0.0} us");
            Console.WriteLine($"level1: {120 / seconds:0} simulated s per wall s, {bytesPerFrame:0.0} bytes per frame, longest/median paving frame {longest / Math.Max(median, 1e-9):0.0} x");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
