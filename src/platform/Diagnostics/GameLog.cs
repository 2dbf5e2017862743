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

    /// <summary>Lines below this level are dropped at once; the default keeps them all (tests read them).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Whether a line of <paramref name="level"/> would be kept: lets a writer skip making a line nobody reads.</summary>
    public bool Records(LogLevel level) => level >= MinimumLevel;

    public void Debug(string message, string source = "") => Write(LogLevel.Debug, message, source);
    public void Info(string message, string source = "") => Write(LogLevel.Info, message, source);
    public void Notice(string message, string source = "") => Write(LogLevel.Notice, message, source);
    public void Warning(string message, string source = "") => Write(LogLevel.Warning, message, source);
    public void Error(string message, string source = "") => Write(LogLevel.Error, message, source);

    public void Write(LogLevel level, string message, string source = "")
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, source);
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

    /// <summary>A console sink for players: notices, warnings and errors, as plain lines.</summary>
    public static void ProblemsToConsole(LogEntry e)
    {
        if (e.Level >= LogLevel.Notice) Print(e, withSource: false);
    }

    /// <summary>The console sink of --verbose: every line from Info up, each with its source.</summary>
    public static void ToConsole(LogEntry e)
    {
        if (e.Level >= LogLevel.Info) Print(e, withSource: true);
    }

    /// <summary>The console sink of --debug: every line, the per-step ones too, each with its source.</summary>
    public static void AllToConsole(LogEntry e) => Print(e, withSource: true);

    private static void Print(LogEntry e, bool withSource)
    {
        var w = e.Level < LogLevel.Warning ? Console.Out : Console.Error;
        string level = e.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", LogLevel.Debug => "debug: ", _ => "" };
        w.WriteLine(withSource && e.Source.Length > 0 ? $"{level}[{e.Source}] {e.Message}" : level + e.Message);
    }
}
