using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// What a player sends when the game crashed: crash-&lt;time&gt;.txt in the data folder with the
/// version and commit, the command line, whether the progress was saved, the exception and the
/// last lines of the log.
/// </summary>
public static class CrashReport
{
    /// <summary>How many of the log's most recent lines a report carries.</summary>
    public const int LogLines = 200;

    /// <summary>Writes the report and returns its path; throws when the folder takes no file.</summary>
    public static string Write(string folder, IReadOnlyList<string> arguments, Exception crash, IReadOnlyList<LogEntry> log,
        string progress, DateTimeOffset now)
    {
        string stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"crash-{stamp}.txt");
        // Two crashes in one second (a crash loop) keep both reports.
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
        File.WriteAllText(path, Text(arguments, crash, log, progress, now), new UTF8Encoding(false));
        return path;
    }

    /// <summary>The report's text.</summary>
    public static string Text(IReadOnlyList<string> arguments, Exception crash, IReadOnlyList<LogEntry> log, string progress, DateTimeOffset now)
    {
        var text = new StringBuilder();
        text.AppendLine($"{BuildInfo.Line} crashed at {now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        text.AppendLine($"options: {LogFile.Arguments(arguments)}");
        text.AppendLine($"system: {RuntimeInformation.OSDescription}, {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}");
        text.AppendLine($"progress: {progress}");
        text.AppendLine();
        text.AppendLine(crash.ToString());
        text.AppendLine();
        int from = Math.Max(0, log.Count - LogLines);
        text.AppendLine((log.Count - from) switch
        {
            0 => "The log was empty.",
            1 => "The last line of the log:",
            int n => $"The last {n} lines of the log, oldest first:",
        });
        for (int i = from; i < log.Count; i++)
        {
            var e = log[i];
            string level = e.Level switch
            {
                LogLevel.Debug => "debug: ",
                LogLevel.Notice => "notice: ",
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => "",
            };
            text.Append(level);
            if (e.Source.Length > 0) text.Append('[').Append(e.Source).Append("] ");
            text.AppendLine(e.Message);
        }
        return text.ToString();
    }
}
