namespace Roadsmith.Platform.Core;

/// <summary>
/// Watches the main thread from a thread of its own: a frame (or a scene load) that has not ended for
/// <see cref="Limit"/> is a game that hangs, on content or in code. It writes one line naming the scene
/// and the hook the frame is in, and calls its exit with code 1. A stop asked for by Ctrl+C or SIGTERM,
/// which the main loop would see only at its next frame, ends a stuck game the same way once the frame
/// has had <see cref="StopGrace"/> to finish. Under a debugger it stands aside. It measures time by its own polls, a tenth of a second
/// each, which is as fine as a limit of seconds needs and keeps it off the real-time clocks.
/// </summary>
public sealed class FrameWatchdog : IDisposable
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private readonly GameContext _context;
    private readonly Func<bool> _stopRequested;
    private readonly TextWriter _errors;
    private readonly Action<int> _exit;
    private readonly ManualResetEventSlim _disposed = new();
    private readonly Thread _thread;

    /// <param name="stopRequested">Whether the player asked the game to stop (Ctrl+C, SIGTERM); read on the watchdog's thread.</param>
    /// <param name="exit">Ends the process (the host passes <see cref="Environment.Exit"/>); called on the watchdog's thread.</param>
    public FrameWatchdog(GameContext context, Func<bool> stopRequested, TextWriter errors, Action<int> exit, TimeSpan? limit = null)
    {
        _context = context;
        _stopRequested = stopRequested;
        _errors = errors;
        _exit = exit;
        Limit = limit ?? DefaultLimit;
        _thread = new Thread(Watch) { IsBackground = true, Name = "frame watchdog" };
        _thread.Start();
    }

    /// <summary>How long one frame may run before the game is taken for hung.</summary>
    public TimeSpan Limit { get; }

    private void Watch()
    {
        var watch = _context.Watch;
        int seen = watch.Finished;
        var stuck = TimeSpan.Zero;
        TimeSpan? sinceStop = null;
        while (!_disposed.Wait(Poll))
        {
            int finished = watch.Finished;
            // A developer stopped at a breakpoint holds the frame on purpose.
            if (finished != seen || !watch.Busy || System.Diagnostics.Debugger.IsAttached)
            {
                seen = finished;
                stuck = TimeSpan.Zero;
                continue;
            }
            stuck += Poll;
            if (_stopRequested()) sinceStop = (sinceStop ?? TimeSpan.Zero) + Poll;
            if (stuck >= Limit)
            {
                End($"has not ended for {Limit.TotalSeconds:0} s");
                return;
            }
            if (sinceStop >= StopGrace && stuck >= StopGrace)
            {
                End($"has not ended for {stuck.TotalSeconds:0} s and the game was asked to stop");
                return;
            }
        }
    }

    private void End(string what)
    {
        string scene = _context.ActiveScene?.Name ?? "none";
        _errors.WriteLine($"roadsmith: a frame of scene '{scene}' {what}; it is in {_context.Watch.Describe()}. The game ends.");
        _errors.Flush();
        _exit(1);
    }

    public void Dispose()
    {
        _disposed.Set();
        if (Thread.CurrentThread != _thread) _thread.Join();
        _disposed.Dispose();
    }
}
