namespace Roadsmith.Platform.Tests.Storage;

/// <summary>
/// A backend that records commits and can be made to fail or to stall, optionally passing every
/// commit on to a real backend so the result can be reopened from disk.
/// </summary>
internal sealed class TestBackend(IStoreBackend? inner = null) : IStoreBackend
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly object _lock = new();
    private int _active;
    private int _started;

    /// <summary>Reset to stall commits inside the backend until it is set again.</summary>
    public ManualResetEventSlim Gate { get; } = new(true);

    /// <summary>How many commits have reached the backend, finished or not.</summary>
    public int Started => Volatile.Read(ref _started);

    public Dictionary<string, object> Rows { get; } = new(StringComparer.Ordinal);
    public List<IReadOnlyList<StoreChange>> Commits { get; } = [];
    public int MostAtOnce { get; private set; }
    public int FailuresToCome { get; set; }

    public IEnumerable<KeyValuePair<string, object>> LoadAll() => inner?.LoadAll() ?? Rows.ToList();

    public void Commit(IReadOnlyList<StoreChange> changes)
    {
        var active = Interlocked.Increment(ref _active);
        try
        {
            lock (_lock) MostAtOnce = Math.Max(MostAtOnce, active);
            Interlocked.Increment(ref _started);
            if (!Gate.Wait(Patience)) throw new TimeoutException("The test never released the commit.");
            lock (_lock)
            {
                if (FailuresToCome > 0)
                {
                    FailuresToCome--;
                    throw new IOException("disk went away");
                }
                inner?.Commit(changes);
                foreach (var c in changes)
                {
                    if (c.IsDeletion) Rows.Remove(c.Key);
                    else Rows[c.Key] = c.Value!;
                }
                Commits.Add(changes.ToList());
            }
        }
        finally
        {
            Interlocked.Decrement(ref _active);
        }
    }

    public void WaitUntilStarted(int count) =>
        Assert.True(SpinWait.SpinUntil(() => Started >= count, Patience), $"Commit {count} never started.");

    public void Dispose() => inner?.Dispose();
}
