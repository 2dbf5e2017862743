using System.Diagnostics;
using System.Runtime;

namespace Roadsmith.Bench;

/// <summary>Small timing and allocation helpers shared by the benchmarks.</summary>
public static class Measure
{
    // The runtime recompiles hot methods in the background about 100 ms after they get hot, in
    // batches; a quiet stretch this long with no method compiled means tiering has settled.
    private static readonly TimeSpan QuietSpell = TimeSpan.FromSeconds(1.0);

    public static long AllocatedBytes() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Methods the JIT has compiled so far on any thread, tier-ups included.</summary>
    public static long CompiledMethods() => JitInfo.GetCompiledMethodCount(currentThread: false);

    /// <summary>Runs <paramref name="body"/> <paramref name="rounds"/> times and returns the median seconds per call.</summary>
    public static double MedianSeconds(int rounds, Action body)
    {
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }

    /// <summary>
    /// Runs <paramref name="work"/> again and again until the JIT has compiled no method for a second
    /// while it ran (or <paramref name="maxSeconds"/> pass), so that what follows measures the fully
    /// optimised code rather than first-tier code being replaced mid-run. Prints how it ended.
    /// </summary>
    public static void WarmUntilSettled(Action work, double maxSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        long count = JitInfo.GetCompiledMethodCount(currentThread: false);
        var lastCompile = clock.Elapsed;
        int rounds = 0;
        while (clock.Elapsed - lastCompile < QuietSpell && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            work();
            rounds++;
            long now = JitInfo.GetCompiledMethodCount(currentThread: false);
            if (now != count)
            {
                count = now;
                lastCompile = clock.Elapsed;
            }
        }
        bool settled = clock.Elapsed - lastCompile >= QuietSpell;
        Console.WriteLine(settled
            ? $"JIT settled: {count:N0} methods compiled, none in the last {QuietSpell.TotalSeconds:0.0} s of {rounds} warm-up rounds ({clock.Elapsed.TotalSeconds:0.0} s)"
            : $"JIT still compiling after {clock.Elapsed.TotalSeconds:0.0} s ({count:N0} methods); figures may include first-tier code");
    }
}
