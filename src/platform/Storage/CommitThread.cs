namespace Roadsmith.Platform.Storage;

/// <summary>
/// The one thread that writes every store's commits, in the order they were handed over. It looks
/// for work every few milliseconds instead of being woken: waking a sleeping thread cost the main
/// thread about 7 µs a commit (a system call), more than a whole frame of the game's own work, and a
/// commit may wait a few milliseconds. Whoever waits for a commit not yet taken runs it itself.
/// </summary>
internal static class CommitThread
{
    // Every few milliseconds while commits come (a game commits a few times a second while it plays),
    // more slowly after a quiet second, so an idle game does not keep a core waking.
    private const int PollMilliseconds = 5, IdlePollMilliseconds = 50, PollsBeforeIdle = 200;

    private static readonly Lock Gate = new();
    private static readonly List<PreferencesStore.CommitJob> Queue = new(8);
    private static Thread? _thread;

    /// <summary>Hands <paramref name="job"/> over; it runs on the commit thread within a few milliseconds.</summary>
    public static void Enqueue(PreferencesStore.CommitJob job)
    {
        lock (Gate)
        {
            Queue.Add(job);
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Store commits" };
                _thread.Start();
            }
        }
    }

    /// <summary>Takes <paramref name="job"/> back if the commit thread has not started it; true if it did.</summary>
    public static bool TryTake(PreferencesStore.CommitJob job)
    {
        lock (Gate) return Queue.Remove(job);
    }

    private static void Loop()
    {
        int quiet = 0;
        while (true)
        {
            PreferencesStore.CommitJob? next = null;
            lock (Gate)
            {
                if (Queue.Count > 0)
                {
                    next = Queue[0];
                    Queue.RemoveAt(0);
                }
            }
            if (next is null)
            {
                if (quiet < PollsBeforeIdle) quiet++;
                Thread.Sleep(quiet < PollsBeforeIdle ? PollMilliseconds : IdlePollMilliseconds);
                continue;
            }
            quiet = 0;
            next.Execute();
        }
    }
}
