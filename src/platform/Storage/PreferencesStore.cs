using Microsoft.Data.Sqlite;
using Roadsmith.Platform.Clock;
using Roadsmith.Platform.Diagnostics;

namespace Roadsmith.Platform.Storage;

/// <summary>
/// Preferences held in memory with a set of unsaved keys. <see cref="Tick"/> captures the unsaved
/// keys on the main thread and commits them on a worker, one commit at a time, so a frame never
/// waits on disk. Without a backend it is a plain in-memory store. Main thread only.
/// </summary>
public sealed class PreferencesStore : IPreferencesStore
{
    public const double DefaultCommitIntervalSeconds = 0.25;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly IStoreBackend? _backend;
    private readonly GameLog? _log;
    private readonly double _commitInterval;
    private double _sinceCommit;
    // One batch and one background job, reused by every commit: capturing and committing the
    // unsaved keys allocates nothing on the main thread once the lists have grown to fit.
    private readonly Batch _batch = new();
    private readonly CommitJob? _job;
    private CommitJob? _inFlight;
    private bool _failing;
    private Exception? _lastError;
    private readonly HashSet<string> _wrongKindLogged = new(StringComparer.Ordinal);
    private bool _disposed;
    private IWallClock? _stampClock;
    private long _stampSeconds = long.MinValue;

    /// <summary>A store that keeps nothing beyond its own lifetime.</summary>
    public PreferencesStore()
    {
    }

    /// <summary>Loads everything from <paramref name="backend"/>, which the store then owns.</summary>
    public PreferencesStore(IStoreBackend backend, GameLog log, double commitIntervalSeconds = DefaultCommitIntervalSeconds)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(log);
        if (!(commitIntervalSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(commitIntervalSeconds));
        _backend = backend;
        _log = log;
        _commitInterval = commitIntervalSeconds;
        _job = new CommitJob(backend);
        try
        {
            foreach (var (key, value) in backend.LoadAll())
            {
                if (value is UnreadableValue bad)
                {
                    // Kept so that a reset still deletes it; reads of it give the caller's default.
                    _values[key] = bad;
                    log.Warning($"Saved value '{Quote(key)}' could not be read ({bad.Description}); the default is used.");
                    continue;
                }
                if (value is not (int or float or string))
                    throw new InvalidDataException($"The store backend returned a {value?.GetType().Name ?? "null"} for '{key}'.");
                _values[key] = value switch
                {
                    int i => new IntCell(i),
                    float f => new FloatCell(f),
                    _ => value,
                };
            }
        }
        catch
        {
            // Nobody else can dispose a backend handed to a store that was never made.
            backend.Dispose();
            throw;
        }
    }

    public static PreferencesStore InMemory() => new();

    /// <summary>
    /// From now on every commit, and the flush at dispose even with nothing else to save, writes the
    /// clock's time under <see cref="StoreStamp.Key"/>, so the next start can tell how long the game was closed.
    /// </summary>
    public void StampCommits(IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _stampClock = clock;
        _stampCell ??= new StampCell(0);
    }

    /// <summary>
    /// Opens or creates <c>prefs.db</c> in <paramref name="folder"/>. If no store file can be used at
    /// all, logs one error and returns an in-memory store so the game still runs.
    /// </summary>
    public static PreferencesStore Open(string folder, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        SqliteStoreBackend backend;
        try
        {
            Directory.CreateDirectory(folder);
            backend = SqliteStoreBackend.Open(Path.Combine(folder, SqliteStoreBackend.FileName), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            log.Error($"Progress cannot be saved in {folder} ({Describe(e)}); nothing from this session will be kept.", "store");
            return new PreferencesStore();
        }
        return new PreferencesStore(backend, log);
    }

    /// <summary>The background commit started by <see cref="Tick"/> and not yet collected, if any.</summary>
    internal CommitJob? CommitInFlight => _inFlight;

    public int GetInt(string key, int defaultValue = 0)
    {
        var found = Find(key);
        if (found is IntCell c) return c.Value;
        if (found is not null) WrongKind(key, found, "a whole number");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var found = Find(key);
        if (found is FloatCell c) return c.Value;
        if (found is not null) WrongKind(key, found, "a number");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        switch (Find(key))
        {
            case string s: return s;
            case StampCell c: return StoreStamp.Format(c.Seconds);
            case IDeferredValue d: return d.Encode(d.Capture());
            case { } other: WrongKind(key, other, "text"); return defaultValue;
            default: return defaultValue;
        }
    }

    public bool HasKey(string key) => Find(key) is not (null or UnreadableValue);

    // Numbers live in cells that a later write of the same type updates in place: the wallet and
    // the slots write often, and a box per write would be garbage on the frame.
    public void SetInt(string key, int value)
    {
        if (Find(key) is IntCell cell)
        {
            cell.Value = value;
            MarkDirty(key);
        }
        else Put(key, _spareInts.TryPop(out var spare) ? spare.With(value) : new IntCell(value));
    }

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value)) throw new ArgumentException("NaN cannot be stored.", nameof(value));
        if (Find(key) is FloatCell cell)
        {
            cell.Value = value;
            MarkDirty(key);
        }
        else Put(key, _spareFloats.TryPop(out var spare) ? spare.With(value) : new FloatCell(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    public void SetDeferred(string key, IDeferredValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Every stored or pending key is in memory, so a key missing here has nothing to delete on disk.
        if (_values.Remove(key) && _backend is not null) _dirty.Add(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_backend is not null) _dirty.UnionWith(_values.Keys);
        _values.Clear();
    }

    public void Tick(double realSeconds)
    {
        if (_backend is not { CanWrite: true } || _disposed) return;
        if (realSeconds > 0 && double.IsFinite(realSeconds)) _sinceCommit += realSeconds;
        if (_inFlight is { } running)
        {
            if (!running.IsCompleted) return;
            _inFlight = null;
            Collect(_batch);
        }
        if (_dirty.Count == 0 || _sinceCommit < _commitInterval) return;

        _sinceCommit = 0;
        Stamp();
        var batch = CaptureDirty();
        if (batch.Changes.Count == 0)
        {
            Collect(batch);
            return;
        }
        _inFlight = _job;
        _job!.Start(batch);
    }

    /// <summary>Whether some change is not on disk yet: not committed so far, or its commit failed. Main thread.</summary>
    public bool HasUnsaved => _backend is not null && (_dirty.Count > 0 || _inFlight is not null);

    public void Flush()
    {
        if (_backend is not { CanWrite: true } || _disposed) return;
        if (_inFlight is { } running)
        {
            _inFlight = null;
            running.Finish();
            Collect(_batch);
        }
        if (_dirty.Count == 0) return;
        Stamp();
        _sinceCommit = 0;
        Collect(Run(_backend, CaptureDirty()));
    }

    public void Dispose()
    {
        if (_disposed) return;
        // The exit records when the game was last open, even after a quiet spell with nothing to save.
        if (_backend is { CanWrite: true }) Stamp();
        Flush();
        // The warning of the first failure may be long gone from the player's screen by now; and what
        // is lost now is lost for good, so it is an error (a reset that could not be written fails on it).
        if (_failing && _dirty.Count > 0)
            _log!.Error($"Progress since the disk last failed could not be saved ({Describe(_lastError!)}); it is lost.");
        _disposed = true;
        _backend?.Dispose();
        _job?.Dispose();
    }

    /// <summary>An exception message on one line, for log lines that must stay single.</summary>
    internal static string Describe(Exception e) =>
        e.Message.ReplaceLineEndings(" ").Trim();

    // Written only when the second has changed. The seconds travel as a number and become text on the
    // commit thread: a new text every second would be garbage on the frame.
    private void Stamp()
    {
        if (_stampClock is null || _backend is null) return;
        long seconds = _stampClock.UtcNow.ToUnixTimeSeconds();
        if (seconds == _stampSeconds && _values.ContainsKey(StoreStamp.Key)) return;
        _stampSeconds = seconds;
        if (Find(StoreStamp.Key) is StampCell cell)
        {
            cell.Seconds = seconds;
            MarkDirty(StoreStamp.Key);
        }
        else Put(StoreStamp.Key, _stampCell!.With(seconds));
    }

    // Once per key: a slot read every frame must not add a line every frame.
    private void WrongKind(string key, object found, string wanted)
    {
        // An unreadable value was reported when the store was opened.
        if (_log is null || found is UnreadableValue || !_wrongKindLogged.Add(key)) return;
        string kind = found switch
        {
            IntCell => "a whole number",
            FloatCell => "a number",
            _ => "text",
        };
        _log.Warning($"Saved value '{Quote(key)}' holds {kind} where {wanted} is read; the default is used.");
    }

    // Keys come from the file, so a message shows at most a line's worth of one.
    private static string Quote(string key)
    {
        var line = key.ReplaceLineEndings(" ");
        return line.Length <= 60 ? line : line[..57] + "...";
    }

    private object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.GetValueOrDefault(key);
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values[key] = value;
        if (_backend is not null) _dirty.Add(key);
    }

    private void MarkDirty(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_backend is not null) _dirty.Add(key);
    }

    private sealed class IntCell(int value)
    {
        public int Value = value;

        public IntCell With(int value)
        {
            Value = value;
            return this;
        }
    }

    private sealed class FloatCell(float value)
    {
        public float Value = value;

        public FloatCell With(float value)
        {
            Value = value;
            return this;
        }
    }

    // The commit stamp: text in the store, a number in memory.
    private sealed class StampCell(long seconds)
    {
        public long Seconds = seconds;

        public StampCell With(long seconds)
        {
            Seconds = seconds;
            return this;
        }
    }

    // Made when stamping starts, so that the first commit's stamp makes no garbage on the frame.
    private StampCell? _stampCell;

    // Cells and room made ready for keys first written in play (the money at the first payout, a
    // bought zone), so that a first save makes no garbage on the frame.
    private readonly Stack<IntCell> _spareInts = new();
    private readonly Stack<FloatCell> _spareFloats = new();

    /// <summary>
    /// Makes room for <paramref name="keys"/> keys beyond those held and cells for as many first
    /// writes of numbers, so that those writes allocate nothing; called when a scene starts.
    /// </summary>
    public void Reserve(int keys)
    {
        // Only a preparation: a closed store (a test's restart) is left as it is.
        if (_disposed) return;
        _reserved = keys;
        MakeRoom();
        while (_spareInts.Count < keys) _spareInts.Push(new IntCell(0));
        while (_spareFloats.Count < keys) _spareFloats.Push(new FloatCell(0f));
    }

    /// <summary>
    /// Adds room for <paramref name="keys"/> more first writes of text or stored values to what the scene's
    /// start made (a level whose many roads each store their paint); called while the scene starts.
    /// </summary>
    public void ReserveMore(int keys)
    {
        if (_disposed || keys <= 0) return;
        _reserved += keys;
        MakeRoom();
    }

    // First writes asked for since the scene started.
    private int _reserved;

    private void MakeRoom()
    {
        _values.EnsureCapacity(_values.Count + _reserved);
        _dirty.EnsureCapacity(_values.Count + _reserved);
        // The batch is the commit thread's while a commit is in flight.
        if (_inFlight is null)
        {
            _batch.Changes.EnsureCapacity(_values.Count + _reserved);
            _batch.Written.EnsureCapacity(_values.Count + _reserved);
        }
    }

    // The batch takes the current value of every unsaved key, so whatever was written last is what
    // gets committed; a key written again while the batch is in flight simply goes in the next one.
    private Batch CaptureDirty()
    {
        var batch = _batch;
        batch.Reset();
        foreach (var key in _dirty)
        {
            if (!_values.TryGetValue(key, out var value))
            {
                batch.Changes.Add(new Pending(key, null, null, 0, 0f, PendingKind.Object));
            }
            else if (value is IDeferredValue deferred)
            {
                try
                {
                    batch.Changes.Add(new Pending(key, deferred.Capture(), deferred, 0, 0f, PendingKind.Object));
                }
                catch (Exception e)
                {
                    batch.Fail(key, e);
                }
            }
            else
            {
                // Cells are read now, on the main thread; the commit thread boxes the numbers.
                batch.Changes.Add(value switch
                {
                    IntCell c => new Pending(key, null, null, c.Value, 0f, PendingKind.Int),
                    FloatCell c => new Pending(key, null, null, 0, c.Value, PendingKind.Float),
                    StampCell c => new Pending(key, null, null, 0, 0f, PendingKind.Seconds, c.Seconds),
                    _ => new Pending(key, value, null, 0, 0f, PendingKind.Object),
                });
            }
        }
        _dirty.Clear();
        return batch;
    }

    // Runs on the commit thread (or inside Flush); it touches nothing but the batch and the backend.
    private static Batch Run(IStoreBackend backend, Batch batch)
    {
        var changes = batch.Written;
        foreach (var p in batch.Changes)
        {
            if (p.Deferred is null)
            {
                changes.Add(new StoreChange(p.Key, p.Kind switch
                {
                    PendingKind.Int => p.Int,
                    PendingKind.Float => p.Float,
                    PendingKind.Seconds => StoreStamp.Format(p.Seconds),
                    _ => p.Value,
                }));
                continue;
            }
            try
            {
                var text = p.Deferred.Encode(p.Value!)
                    ?? throw new InvalidOperationException($"Encoding '{p.Key}' produced no text.");
                changes.Add(new StoreChange(p.Key, text));
            }
            catch (Exception e)
            {
                batch.Fail(p.Key, e);
            }
        }
        if (changes.Count == 0) return batch;
        try
        {
            backend.Commit(changes);
        }
        catch (Exception e)
        {
            foreach (var c in changes) batch.Fail(c.Key, e);
        }
        return batch;
    }

    // Failed keys go back to the unsaved set. Only the first failure of a run of failures is logged,
    // since a stuck disk would otherwise add a line every commit interval.
    private void Collect(Batch batch)
    {
        if (batch.Error is null)
        {
            if (_failing) _log!.Info("Progress is being saved again.", "store");
            _failing = false;
            return;
        }
        _dirty.UnionWith(batch.Unsaved);
        _lastError = batch.Error;
        if (_failing) return;
        _failing = true;
        _log!.Warning($"Progress could not be saved ({Describe(batch.Error)}); the game will keep trying.", "store");
    }

    internal enum PendingKind : byte { Object, Int, Float, Seconds }

    // Numbers travel unboxed to the commit thread; Value holds a string, a capture or null (a deletion).
    internal readonly record struct Pending(string Key, object? Value, IDeferredValue? Deferred, int Int, float Float, PendingKind Kind, long Seconds = 0);

    internal sealed class Batch
    {
        public List<Pending> Changes { get; } = [];
        public List<StoreChange> Written { get; } = [];
        public List<string> Unsaved { get; } = [];
        public Exception? Error { get; private set; }

        public void Reset()
        {
            Changes.Clear();
            Written.Clear();
            Unsaved.Clear();
            Error = null;
        }

        public void Fail(string key, Exception e)
        {
            Unsaved.Add(key);
            Error ??= e;
        }
    }

    /// <summary>
    /// The store's background commit, one at a time; made once and started again for every commit.
    /// It runs on <see cref="CommitThread"/>, or on the thread that flushes the store if that comes first.
    /// </summary>
    internal sealed class CommitJob(IStoreBackend backend) : IDisposable
    {
        private readonly ManualResetEventSlim _done = new(initialState: true);
        private Batch? _batch;

        public bool IsCompleted => _done.IsSet;

        public bool Wait(TimeSpan timeout) => _done.Wait(timeout);

        /// <summary>Waits for the commit to end, running it on this thread if the commit thread has not taken it yet.</summary>
        public void Finish()
        {
            if (!_done.IsSet && CommitThread.TryTake(this)) Execute();
            _done.Wait();
        }

        public void Start(Batch batch)
        {
            _batch = batch;
            _done.Reset();
            CommitThread.Enqueue(this);
        }

        public void Execute()
        {
            var batch = _batch!;
            try
            {
                Run(backend, batch);
            }
            catch (Exception e)
            {
                // Run reports its own failures; anything else still must not lose the keys.
                foreach (var p in batch.Changes) batch.Fail(p.Key, e);
            }
            finally
            {
                _done.Set();
            }
        }

        public void Dispose() => _done.Dispose();
    }
}
