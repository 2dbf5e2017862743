using System.Globalization;
using System.Text.RegularExpressions;

namespace Roadsmith.Window.Tests;

/// <summary>Runs of the built game that each end in the frame of their win still hand the next run a fresh level.</summary>
public sealed class LevelChainTests
{
    [Fact]
    public void FiveRunsUntilTheWinOnOneDataFolderWinLevelsOneToFiveInTurn()
    {
        using var folder = new TempFolder();
        for (int level = 1; level <= 5; level++)
        {
            var run = GameProcess.Run(["--headless", "--autoplay", "--until-win", "--data-dir", folder.Path]);
            Assert.Equal(0, run.ExitCode);
            var m = Regex.Match(run.Output, @"Level (\d+) won in ([0-9.]+) simulated seconds");
            Assert.True(m.Success, "no win line in: " + run.Output + run.Errors);
            Assert.Equal(level, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            // A level that starts with its roads already painted is won in a moment.
            Assert.True(float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 30f, $"level {level}: {m.Value}");
        }
    }
}
