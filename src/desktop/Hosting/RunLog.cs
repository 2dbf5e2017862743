namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The log of a run that plays: the console as the options ask, the log file beside the store, and
/// the crash report when an exception escapes the game. Made and used by the hosts on the main thread.
/// </summary>
public sealed class RunLog : IDisposable
{
    private readonly HostOptions _options;
    private readonly string _folder;

    private RunLog(HostOptions options, string folder, GameLog log, LogFile? file)
    {
        _options = options;
        _folder = folder;
        Log = log;
        File = file;
    }

    public GameLog Log { get; }

    /// <summary>This run's log file; null when the data folder took none (the console said why).</summary>
    public LogFile? File { get; }

    /// <summary>
    /// The console as <see cref="GameSession.ConsoleLog"/> sets it, and every line from Info up in the
    /// data folder's log file too.
    /// </summary>
    public static RunLog Open(HostOptions options, string folder)
    {
        var log = GameSession.ConsoleLog(options);
        var file = LogFile.Open(folder, options.Arguments, DateTimeOffset.UtcNow, out string? problem);
        if (file is not null)
        {
            var console = log.Sink;
            log.Sink = e =>
            {
                console?.Invoke(e);
                file.Write(e);
            };
        }
        var run = new RunLog(options, folder, log, file);
        if (problem is not null) log.Warning($"No log file this run ({problem.TrimEnd('.')}).");
        return run;
    }

    /// <summary>
    /// An exception that escaped the game: commits the progress the store holds, writes the crash
    /// report, and says where it is in one line; returns the exit code.
    /// </summary>
    public int Crash(Exception crash, IPreferencesStore? store)
    {
        string progress = CommitProgress(store);
        File?.Write(new LogEntry(LogLevel.Error, $"The game crashed: {crash.GetType().Name}: {GameSession.OneLine(crash.Message)}"));
        File?.Flush();
        try
        {
            string path = CrashReport.Write(_folder, _options.Arguments, crash, Log.Entries, progress, DateTimeOffset.UtcNow);
            Console.Error.WriteLine($"roadsmith: the game crashed ({crash.GetType().Name}: {GameSession.OneLine(crash.Message).TrimEnd('.')}); the report is in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"roadsmith: the game crashed ({crash.GetType().Name}: {GameSession.OneLine(crash.Message).TrimEnd('.')}); no report could be written ({GameSession.OneLine(e.Message).TrimEnd('.')})");
        }
        return 1;
    }

    public void Dispose() => File?.Dispose();

    // The store commits in its own time; a crash must not take the last moments of play with it.
    private static string CommitProgress(IPreferencesStore? store)
    {
        if (store is null) return "not opened yet, nothing to save";
        try
        {
            store.Flush();
            // The store logs a commit that failed rather than throwing; the report must not say it was saved.
            return store is PreferencesStore { HasUnsaved: true } ? "could not all be saved (the log says why)" : "saved before this report";
        }
        catch (Exception e)
        {
            return $"could not be saved ({e.GetType().Name}: {GameSession.OneLine(e.Message)})";
        }
    }
}
