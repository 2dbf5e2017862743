using System.Globalization;

namespace Roadsmith.Window.Tests;

/// <summary>
/// The steps of the start-up as the built game notes them for the start-up benchmark ("startup:"
/// lines before the first-frame stamp) and for the verbose log (one line).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupStepTests
{
    private sealed record Step(string Name, double Start, double End, string Thread);

    [SkippableFact]
    public void TheStepsChainOnTheMainThreadAndAllEndBeforeTheFirstFrameStamp()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--frames", "1", "--mute", "--verbose", "--data-dir", temp.Path], window: true,
            environment: new Dictionary<string, string?> { ["ROADSMITH_FIRST_FRAME_STAMP"] = "1" });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        var steps = lines.Where(l => l.StartsWith("startup: ", StringComparison.Ordinal)).Select(Parse).ToList();
        string stampLine = Assert.Single(lines, l => l.StartsWith("first-frame: ", StringComparison.Ordinal));
        double stamp = double.Parse(stampLine["first-frame: ".Length..], CultureInfo.InvariantCulture);

        var main = steps.Where(s => s.Thread == "main").ToList();
        Assert.Equal(["options", "display", "log-file"], main.Take(3).Select(s => s.Name));
        Assert.Equal("first-swap", main[^1].Name);
        Assert.Contains(main, s => s.Name == "window-opened");
        // Each step of the main thread starts where the one before it ended: together they are the whole start-up.
        for (int i = 1; i < main.Count; i++) Assert.True(Math.Abs(main[i].Start - main[i - 1].End) < 0.01, $"{main[i].Name} does not start where {main[i - 1].Name} ended");
        Assert.All(steps, s => Assert.True(s.Start <= s.End && s.Start >= main[0].Start - 0.01 && s.End <= stamp, $"{s.Name} lies outside the start-up"));
        // The store and the atlases are joined before the first frame; the sounds and the warm-up may finish after it.
        var workers = steps.Where(s => s.Thread == "worker").Select(s => s.Name).ToList();
        Assert.Contains("store", workers);
        Assert.Contains("fonts", workers);
        Assert.All(workers, w => Assert.Contains(w, new[] { "store", "fonts", "sounds", "warm-up" }));
        Assert.Single(lines, l => l.StartsWith("Start-up: the first frame ", StringComparison.Ordinal));
    }

    private static Step Parse(string line)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 5, $"not a step line: {line}");
        return new Step(parts[1], double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture), parts[4]);
    }
}
