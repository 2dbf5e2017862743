using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// Processor time spent, by the whole process (the software renderer's drawing threads with it) and by
/// the calling thread alone, in milliseconds. On a machine others share, wall time a frame moves with
/// their load while the work a frame asks of the processor barely does, so two builds can still be
/// told apart. The thread's own time is read on Linux only (NaN elsewhere). Any thread.
/// </summary>
internal static partial class ProcessorTime
{
    public static double Process() => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    public static double Thread()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ThreadClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
    }

    private const int ThreadClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
