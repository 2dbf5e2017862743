/*
 * Runs the built game with --version, checks its one line of output, and holds the commit named
 * there against what git reports for the folder the tests run from.
 */
using System.Diagnostics;

namespace Roadsmith.Window.Tests;

/// <summary>--version: the line a player quotes when reporting a problem.</summary>
public sealed class VersionTests
{
    [Fact]
    public void VersionPrintsTheVersionAndTheCommitItWasBuiltFromOnOneLine()
    {
        var run = GameProcess.Run(["--version"], hideDisplay: true);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Errors);
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // "unknown" passes here, but fails the comparison below whenever Head returns a commit.
        Assert.Matches(@"^roadsmith \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)$", line);
        // Built from a git checkout, the commit is the checkout's own.
        if (Head() is { } head) Assert.Equal($"(commit {head[..12]})", line[line.IndexOf('(')..]);
    }

    /// <summary>
    /// Null, when git cannot be started, exits with an error or prints under 12 characters, skips
    /// the comparison; the length check keeps the caller's head[..12] in range.
    /// </summary>
    private static string? Head()
    {
        try
        {
            var psi = new ProcessStartInfo("git", "rev-parse HEAD") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
            using var git = Process.Start(psi)!;
            string head = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && head.Length >= 12 ? head : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
