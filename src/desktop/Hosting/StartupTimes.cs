using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Where the time goes between the program's start and its first frame: each step of the start-up
/// notes when it began and ended and on which thread. The window writes them out after the first
/// frame: as one informational line in the log (shown with --verbose), and, for the start-up
/// benchmark, as "startup: STEP START END THREAD" lines in Unix milliseconds before the first-frame
/// stamp. Any thread; the clock starts when the program's entry first touches this type.
/// </summary>
public static class StartupTimes
{
    private readonly record struct Step(string Name, long Start, long End, bool Worker);

    private static readonly (long Timestamp, double UnixMs) Start = Calibrate();
    private static readonly long Origin = Start.Timestamp;
    private static readonly double OriginUnixMs = Start.UnixMs;
    private static readonly Lock Gate = new();
    private static readonly List<Step> Steps = new(32);
    private static long _lastMain = Origin;
    private static bool _closed;

    /// <summary>Starts the clock (the program's entry calls it first thing, so the steps count from there).</summary>
    public static void Begin() => _ = Origin;

    /// <summary>Now in Unix milliseconds on the steps' clock: the first-frame stamp, so it is never before the last step's end.</summary>
    public static double UnixMsNow() => UnixMs(Stopwatch.GetTimestamp());

    // The wall clock's first reading is slow (it sets itself up), so it is read once before the two
    // readings that pair the steps' clock with Unix time.
    private static (long, double) Calibrate()
    {
        _ = DateTime.UtcNow;
        long timestamp = Stopwatch.GetTimestamp();
        return (timestamp, (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);
    }

    /// <summary>A step of the main thread ended now; it began where the main thread's last step ended.</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (_closed) return;
            Steps.Add(new Step(name, _lastMain, now, Worker: false));
            _lastMain = now;
        }
    }

    /// <summary>Runs <paramref name="work"/> as the step <paramref name="name"/> of a worker thread, timing it.</summary>
    public static T OnWorker<T>(string name, Func<T> work)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            return work();
        }
        finally
        {
            long end = Stopwatch.GetTimestamp();
            lock (Gate)
                if (!_closed) Steps.Add(new Step(name, start, end, Worker: true));
        }
    }

    /// <summary>Runs <paramref name="work"/> as a timed step of a worker thread.</summary>
    public static void OnWorker(string name, Action work) => OnWorker(name, () =>
    {
        work();
        return true;
    });

    /// <summary>
    /// Ends the record (steps noted later are dropped) and gives its lines: the benchmark's, and
    /// the log's one line. Called once, after the first frame's swap.
    /// </summary>
    public static (IReadOnlyList<string> Stamps, string Summary) Close()
    {
        Step[] steps;
        lock (Gate)
        {
            _closed = true;
            steps = Steps.ToArray();
        }
        var inv = CultureInfo.InvariantCulture;
        var stamps = steps.Select(s => $"startup: {s.Name.Replace(' ', '-')} {UnixMs(s.Start).ToString("0.###", inv)} {UnixMs(s.End).ToString("0.###", inv)} {(s.Worker ? "worker" : "main")}").ToList();
        var line = new StringBuilder("Start-up: the first frame ");
        line.Append(Ms(steps.Where(s => !s.Worker).Select(s => s.End).DefaultIfEmpty(Origin).Max()).ToString("0", inv)).Append(" ms after the program's entry; main thread");
        foreach (var s in steps.Where(s => !s.Worker)) line.Append(inv, $" {s.Name} {Ms(s.End) - Ms(s.Start):0.0},");
        line.Length--;
        line.Append("; beside it on workers");
        foreach (var s in steps.Where(s => s.Worker)) line.Append(inv, $" {s.Name} {Ms(s.Start):0}-{Ms(s.End):0},");
        line.Length--;
        line.Append(" (ms).");
        return (stamps, line.ToString());
    }

    private static double Ms(long timestamp) => (timestamp - Origin) * 1000.0 / Stopwatch.Frequency;

    private static double UnixMs(long timestamp) => OriginUnixMs + Ms(timestamp);
}
