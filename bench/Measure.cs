using System.Diagnostics;

namespace Roadsmith.Bench;

/// <summary>Small timing and allocation helpers shared by the benchmarks.</summary>
public static class Measure
{
    public static long AllocatedBytes() => GC.GetAllocatedBytesForCurrentThread();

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
}
