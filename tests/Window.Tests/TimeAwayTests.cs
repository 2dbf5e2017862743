using System.Globalization;
using System.Text.RegularExpressions;

namespace Roadsmith.Window.Tests;

/// <summary>The built game started again an hour after its store was last written pays what the level's traffic earned meanwhile.</summary>
public sealed class TimeAwayTests
{
    private static int Money(string folder)
    {
        using var store = PreferencesStore.Open(folder, new GameLog());
        return store.GetInt("money", -1);
    }

    [Fact]
    public void AStampMovedBackAnHourPaysTheHourOnceAtTheNextStart()
    {
        using var folder = new TempFolder();
        using (var store = PreferencesStore.Open(folder.Path, new GameLog()))
            store.SetInt("hire.level2.crew", 1);
        // Five minutes of the crew alone pave every segment of level 2 it can reach: the east houses get
        // their cars, while the far side stays shut behind a zone that only the player can buy.
        var first = GameProcess.Run(["--headless", "--level", "2", "--seed", "1", "--frames", "18000", "--data-dir", folder.Path]);
        Assert.Equal(0, first.ExitCode);
        int before = Money(folder.Path);

        using (var store = PreferencesStore.Open(folder.Path, new GameLog()))
        {
            long saved = long.Parse(store.GetString(StoreStamp.Key), CultureInfo.InvariantCulture);
            store.SetString(StoreStamp.Key, (saved - 3600).ToString(CultureInfo.InvariantCulture));
        }
        // Autoplay presses Play in the menu, then Collect on the panel.
        var second = GameProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", "300", "--verbose", "--data-dir", folder.Path]);
        Assert.Equal(0, second.ExitCode);
        var away = Regex.Match(second.Output, @"Away for 60 min: the roads earned ([0-9]+)\.");
        Assert.True(away.Success, "no away line in: " + second.Output);
        // 16 cars a minute at 10 each, for the hour and the moment the game took to start.
        int earned = int.Parse(away.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(earned, 9600, 9650);
        int spent = Regex.Matches(second.Output, @"\[autoplay\] bought .* for ([0-9]+)").Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        // Collected into the wallet and saved: what is left once autoplay's purchases are paid back is its few seconds of paving.
        Assert.InRange(Money(folder.Path) - before - earned + spent, 0, 300);

        var third = GameProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", "300", "--verbose", "--data-dir", folder.Path]);
        Assert.DoesNotContain("Away for", third.Output);
    }
}
