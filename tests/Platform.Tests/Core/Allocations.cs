namespace Roadsmith.Platform.Tests.Core;

/// <summary>
/// Bytes a piece of work allocates on the calling thread. The runtime itself now and then allocates
/// on a thread that is promoting methods to optimised code, so the work is measured a few times and
/// the least kept: steady code allocates nothing in every round, a leak allocates in all of them.
/// </summary>
public static class Allocations
{
    public static long Least(Action work, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds && least > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
