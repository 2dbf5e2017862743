using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Where a window frame's time goes, for the render benchmarks. The renderer calls <see cref="Mark"/>
/// at the end of each stretch of a frame; while timing is off (always, in the game) that is a test of
/// one flag. While on, each mark first waits until the driver has drawn everything asked of it
/// (glFinish, after handing over raylib's pending batch): a software renderer queues its drawing and
/// does it later, so without the wait a pass's time would land wherever the queue happened to be
/// drained. The waits and the extra hand-overs cost a little themselves and keep the driver from
/// drawing while the main thread works, so a timed frame is longer than a plain one; the benchmark
/// measures what a wait costs itself (<see cref="DrainCost"/>), takes it out, and says both. Main thread only.
/// </summary>
public static class PassTimer
{
    private static readonly int Count = Enum.GetValues<RenderPass>().Length;
    private static readonly long[] Ticks = new long[Count];
    private static readonly int[] Marks = new int[Count];
    private static long _last;
    private static RenderPass _running;

    /// <summary>Whether marks are timed.</summary>
    public static bool On { get; private set; }

    /// <summary>Ends the stretch since the last mark, adding its time to <paramref name="pass"/>; nothing while timing is off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Mark(RenderPass pass)
    {
        if (On) Take(pass);
    }

    /// <summary>
    /// Counts what follows to <paramref name="pass"/>, ending the running stretch first when it was another's:
    /// a run of like items (text after text) makes one stretch, and the driver is drained once for it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Enter(RenderPass pass)
    {
        if (On && pass != _running) Take(_running, pass);
    }

    /// <summary>Ends the stretch <see cref="Enter"/> began; nothing while timing is off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Leave()
    {
        if (On) Take(_running);
    }

    /// <summary>Starts timing from now, the totals cleared; the driver is drained first.</summary>
    public static void Start()
    {
        Array.Clear(Ticks);
        Array.Clear(Marks);
        On = true;
        EdgeSmoothing.Finish();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Starts a frame's first stretch now, without counting the time since the last mark (the benchmark's own work between frames).</summary>
    public static void Restart()
    {
        if (!On) return;
        EdgeSmoothing.Finish();
        _last = Stopwatch.GetTimestamp();
    }

    public static void Stop() => On = false;

    /// <summary>
    /// What one wait costs itself, in milliseconds, taken off every stretch that waited at least as
    /// long (a stretch that queued nothing waits for almost nothing, and keeps its time); 0 by default.
    /// </summary>
    public static double DrainCost
    {
        get => _allowance * 1000.0 / Stopwatch.Frequency;
        set => _allowance = (long)(Math.Max(0.0, value) * Stopwatch.Frequency / 1000.0);
    }

    private static long _allowance;

    /// <summary>Milliseconds counted to <paramref name="pass"/> since <see cref="Start"/>.</summary>
    public static double Milliseconds(RenderPass pass) => Ticks[(int)pass] * 1000.0 / Stopwatch.Frequency;

    /// <summary>How many marks ended a stretch of <paramref name="pass"/> since <see cref="Start"/>.</summary>
    public static int MarkCount(RenderPass pass) => Marks[(int)pass];

    private static void Take(RenderPass pass) => Take(pass, pass);

    // Ends a stretch of pass; what follows runs as next's until a mark says otherwise.
    private static void Take(RenderPass pass, RenderPass next)
    {
        _running = next;
        long drained = Stopwatch.GetTimestamp();
        EdgeSmoothing.Finish();
        long now = Stopwatch.GetTimestamp();
        // The wait's own cost comes off, up to what the wait took: a stretch that queued no drawing waits for nothing.
        Ticks[(int)pass] += now - _last - Math.Min(now - drained, _allowance);
        Marks[(int)pass]++;
        _last = now;
    }
}
