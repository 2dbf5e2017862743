using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The log a player can send: roadsmith.log beside the store holds this run's lines from Info up
/// (what --verbose prints), each with its time since start and its source; the run before is kept
/// as roadsmith.previous.log, and nothing older. A run's file stops at <see cref="MaxBytes"/>.
/// <see cref="Write"/> is called from the main thread and the store's commit thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "roadsmith.log";
    public const string PreviousFileName = "roadsmith.previous.log";

    /// <summary>Past this a run's file takes no more lines (a crash report still has the last ones).</summary>
    public const long MaxBytes = 1 << 20;

    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private readonly long _started = Stopwatch.GetTimestamp();
    // Room for a line's time stamp, formatted without making a string.
    private readonly char[] _stamp = new char[16];
    private bool _full;
    private bool _disposed;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>
    /// Moves last run's log aside and starts this run's, headed by the version, the time and the
    /// command line; null, with the reason in <paramref name="problem"/>, when the folder takes no file.
    /// </summary>
    public static LogFile? Open(string folder, IReadOnlyList<string> arguments, DateTimeOffset now, out string? problem)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 8192);
            var file = new LogFile(path, writer);
            writer.WriteLine($"{BuildInfo.Line}, started {now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
            writer.WriteLine($"options: {Arguments(arguments)}");
            writer.Flush();
            problem = null;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = GameSession.OneLine(e.Message);
            return null;
        }
    }

    /// <summary>The command line as one line, as a player would type it.</summary>
    public static string Arguments(IReadOnlyList<string> arguments) =>
        arguments.Count == 0 ? "(none)" : string.Join(' ', arguments.Select(a => a.Length == 0 || a.Any(char.IsWhiteSpace) ? $"\"{a}\"" : a));

    /// <summary>Takes a line at --verbose's level (Info and up); problems reach the disk at once, so a killed run still shows them.</summary>
    public void Write(LogEntry e)
    {
        if (e.Level < LogLevel.Info) return;
        lock (_gate)
        {
            if (_disposed || _full) return;
            try
            {
                WriteLine(e);
                if (e.Level >= LogLevel.Warning) _writer.Flush();
                if (_writer.BaseStream.Position >= MaxBytes)
                {
                    _full = true;
                    _writer.WriteLine($"(the log stops here: it has reached {MaxBytes / 1024} KiB)");
                    _writer.Flush();
                }
            }
            catch (IOException)
            {
                // A full disk ends the file, not the game; the console still has every line.
                _full = true;
            }
        }
    }

    /// <summary>Writes what is still buffered, for a crash report that names the file.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_disposed) return;
            try { _writer.Flush(); }
            catch (IOException) { _full = true; }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }

    // "[  12.345] warning: [source] message", written piece by piece: the game logs from inside frames.
    private void WriteLine(LogEntry e)
    {
        double seconds = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        _writer.Write('[');
        if (seconds.TryFormat(_stamp, out int n, "0.000", CultureInfo.InvariantCulture))
        {
            for (int pad = n; pad < 8; pad++) _writer.Write(' ');
            _writer.Write(_stamp, 0, n);
        }
        _writer.Write("] ");
        _writer.Write(e.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            LogLevel.Notice => "notice: ",
            _ => "",
        });
        if (e.Source.Length > 0)
        {
            _writer.Write('[');
            _writer.Write(e.Source);
            _writer.Write("] ");
        }
        _writer.WriteLine(e.Message);
    }
}
