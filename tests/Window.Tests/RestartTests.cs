using System.Globalization;
using System.Text.RegularExpressions;

namespace Roadsmith.Window.Tests;

/// <summary>Progress saved by one run of the built game is what the next run, a new process, starts from.</summary>
public sealed class RestartTests
{
    private static float WinSeconds(string output)
    {
        var m = Regex.Match(output, @"Level 1 won in ([0-9.]+) simulated seconds");
        Assert.True(m.Success, "no win line in: " + output);
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void ASecondProcessResumesThePaintAndTheMoneyOfTheFirst()
    {
        using var fresh = new TempFolder();
        float fromScratch = WinSeconds(GameProcess.Run(["--headless", "--autoplay", "--until-win", "--data-dir", fresh.Path]).Output);

        using var folder = new TempFolder();
        // 25 simulated seconds of play, then the process exits and flushes the store.
        var first = GameProcess.Run(["--headless", "--autoplay", "--frames", "1500", "--data-dir", folder.Path]);
        Assert.Equal(0, first.ExitCode);
        int money;
        using (var store = PreferencesStore.Open(folder.Path, new GameLog()))
        {
            money = store.GetInt("money", -1);
            Assert.True(money > 0, "the first run saved no money");
            Assert.Equal(1, store.GetInt("Level", 1));
        }

        var second = GameProcess.Run(["--headless", "--autoplay", "--until-win", "--data-dir", folder.Path]);
        Assert.Equal(0, second.ExitCode);
        // The restored paint leaves less to pave: the second run wins sooner than a run from scratch.
        Assert.True(WinSeconds(second.Output) < fromScratch - 5f, $"won in {WinSeconds(second.Output)} s, from scratch {fromScratch} s");
        using (var store = PreferencesStore.Open(folder.Path, new GameLog()))
        {
            Assert.Equal(2, store.GetInt("Level", 1));
            Assert.True(store.GetInt("money", -1) > money, "the balance did not carry on from the first run");
        }
    }
}
