/*
 * Runs the game headless in a temporary data folder and reads back the files it leaves there. One
 * test repeats runs on one folder to see the log replaced and the one before it kept; the other
 * blocks the log's path and checks that the game still finishes and creates its store.
 */
namespace Roadsmith.Window.Tests;

/// <summary>The log beside the store: what a player sends when something went wrong.</summary>
[Collection(WindowCollection.Name)]
public sealed class LogFileTests
{
    [Fact]
    public void TheLogFileHoldsThisRunAtVerboseLevelAndKeepsOnlyTheRunBefore()
    {
        using var temp = new TempFolder();
        string log = temp.File("roadsmith.log"), previous = temp.File("roadsmith.previous.log");

        // Three runs are needed: seed 3 ends in the log, seed 2 in the previous one, and only then
        // can seed 1 be seen to be dropped.
        foreach (var seed in new[] { "1", "2", "3" })
            Assert.Equal(0, GameProcess.Run(["--headless", "--autoplay", "--frames", "600", "--seed", seed, "--data-dir", temp.Path]).ExitCode);

        var lines = File.ReadAllLines(log);
        Assert.Matches(@"^roadsmith \d+\.\d+\.\d+ \(commit ([0-9a-f]+|unknown)\), started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC$", lines[0]);
        Assert.Contains("--seed 3", lines[1]);
        // The lines the console shows only with --verbose, with their sources, and none of --debug's.
        Assert.Contains(lines, l => l.EndsWith("notice: [headless] Ran 600 frames of 'level' (10 s of game time).", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("] [") && !l.Contains("notice:") && !l.Contains("warning:"));
        Assert.DoesNotContain(lines, l => l.Contains("debug:"));
        Assert.Contains("--seed 2", File.ReadAllLines(previous)[1]);
        // The whole folder is compared, so a third log or any other leftover file fails too.
        Assert.Equal(["prefs.db", "roadsmith.log", "roadsmith.previous.log"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnUnwritableLogFileCostsOneWarningAndTheGamePlaysOn()
    {
        using var temp = new TempFolder();
        // A folder standing at the log's path keeps it from being opened as a file, whatever the
        // user's permissions.
        Directory.CreateDirectory(temp.File("roadsmith.log"));

        var run = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", temp.Path]);

        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("warning: No log file this run (", line);
        Assert.True(File.Exists(temp.File("prefs.db")));
    }
}
