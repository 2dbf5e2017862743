namespace Roadsmith.Platform.Diagnostics;

/// <summary>
/// The game's log. Keeps the most recent lines in memory so tests can read them, and forwards
/// every line to an optional sink (the console in the desktop host). Main thread only, except
/// <see cref="Info"/> and friends, which are safe to call from the store's commit thread.
/// </summary>
public sealed class GameLog
{
    private const int Capacity = 2000;
    // Full size up front: growing while the game plays would allocate in the middle of frames.
    private readonly Queue<LogEntry> _entries = new(Capacity);
    private readonly object _gate = new();

    /// <summary>Receives every line as it is written; null keeps the log silent.</summary>
    public Action<LogEntry>? Sink { get; set; }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Notice(string message) => Write(LogLevel.Notice, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count == Capacity) _entries.Dequeue();
            _entries.Enqueue(entry);
        }
        Sink?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>A console sink for players: warnings and errors only, since the game logs a line per haptic buzz.</summary>
    public static void ProblemsToConsole(LogEntry e)
    {
        if (e.Level != LogLevel.Info) ToConsole(e);
    }

    public static void ToConsole(LogEntry e)
    {
        var w = e.Level is LogLevel.Info or LogLevel.Notice ? Console.Out : Console.Error;
        w.WriteLine(e.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + e.Message);
    }
}
