/*
 * Runs the built game twice with the same options and seed, once crashing on purpose after frame
 * 900 and once ending normally there, each in its own data folder. The crashed run's single line
 * on standard error gives the path of the report, whose text is then checked. Last, Saved reads
 * both stores back, and the crash must have kept just what the normal run kept.
 */
using System.Text.RegularExpressions;

namespace Roadsmith.Window.Tests;

/// <summary>An exception that escapes the game: the progress is kept, and a report a player can send says what happened.</summary>
[Collection(WindowCollection.Name)]
public sealed class CrashReportTests
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrashKeepsTheProgressAndLeavesAReportInTheDataFolder(bool window)
    {
        // Only the window case depends on the machine; the headless one runs everywhere.
        Skip.If(window && GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var crashed = new TempFolder();
        using var finished = new TempFolder();
        // By frame 900 autoplay has loaded asphalt and been paid for paving; a run that ends there saves the same.
        string[] play = [.. window ? Array.Empty<string>() : ["--headless"], "--autoplay", "--seed", "4", "--mute"];
        var timeout = TimeSpan.FromSeconds(120);

        // The limit of 1200 frames lies past the crash, so a drill that never fires still ends the
        // run, and the exit code tells.
        var crash = GameProcess.Run([.. play, "--frames", "1200", "--crash-at-frame", "900", "--data-dir", crashed.Path], window, timeout: timeout);
        var normal = GameProcess.Run([.. play, "--frames", "900", "--data-dir", finished.Path], window, timeout: timeout);

        Assert.Equal(0, normal.ExitCode);
        Assert.Equal(1, crash.ExitCode);
        var line = Assert.Single(crash.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var said = Regex.Match(line, @"^roadsmith: the game crashed \(CrashDrillException: .*\); the report is in (.+)$");
        Assert.True(said.Success, line);
        string report = said.Groups[1].Value;
        Assert.Equal(crashed.Path, Path.GetDirectoryName(report));
        Assert.Matches(@"^crash-\d{8}-\d{6}\.txt$", Path.GetFileName(report));

        var text = File.ReadAllLines(report);
        Assert.Matches(@"^roadsmith \d+\.\d+\.\d+ \(commit [0-9a-f]+\) crashed at ", text[0]);
        Assert.Contains(text, l => l.StartsWith("options: ", StringComparison.Ordinal) && l.Contains("--crash-at-frame 900"));
        Assert.Contains("progress: saved before this report", text);
        Assert.Contains(text, l => l.StartsWith("Roadsmith.Desktop.Hosting.CrashDrillException: Crashed on purpose after frame 900", StringComparison.Ordinal));
        Assert.Contains(text, l => l.StartsWith("   at ", StringComparison.Ordinal));
        // With the heading at index 20 of 50 lines, 50 - 20 - 1 = 29 log lines follow it.
        int logAt = Array.FindIndex(text, l => Regex.IsMatch(l, @"^The last \d+ lines of the log, oldest first:$"));
        Assert.InRange(text.Length - logAt - 1, 1, 200);

        var kept = Saved(crashed.Path);
        // Without this, two stores that both kept nothing would compare equal below.
        Assert.True(kept.TryGetValue("money", out var money) && money is int m && m > 0, "autoplay earned nothing before the crash");
        Assert.Equal(Saved(finished.Path), kept);
        Assert.Contains("error: The game crashed: CrashDrillException", File.ReadAllText(Path.Combine(crashed.Path, "roadsmith.log")));
    }

    // What the store holds on disk, less the time it was last written.
    private static Dictionary<string, object> Saved(string folder)
    {
        // ToDictionary reads all entries before the backend closes on return, so the result
        // outlives it.
        using var backend = SqliteStoreBackend.Open(Path.Combine(folder, SqliteStoreBackend.FileName), new GameLog());
        return backend.LoadAll().Where(p => p.Key != "SavedAt").ToDictionary(p => p.Key, p => p.Value);
    }
}
