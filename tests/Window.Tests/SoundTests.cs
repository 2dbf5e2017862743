namespace Roadsmith.Window.Tests;

/// <summary>The built game's sound wiring: what a silent run raised, and a window without an audio device.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundTests
{
    [Theory]
    [InlineData(new string[0], new[] { "Ambient 1", "Coin ", "StackPop ", "PaverLoop ", "WinJingle 1" })]
    // Muted from the command line, nothing sounds, and the saved setting is left alone.
    [InlineData(new[] { "--mute" }, new[] { "Sounds raised: none." })]
    public void APlaythroughWithoutAWindowRaisesTheLevelsSounds(string[] extra, string[] expected)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--headless", "--autoplay", "--until-win", "--verbose", "--data-dir", temp.Path, .. extra]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var line = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("Sounds raised:", StringComparison.Ordinal));
        foreach (var part in expected) Assert.Contains(part, line);
    }

    [SkippableFact]
    public void AWindowWithoutAnAudioDeviceSaysSoOnceAndPlaysOn()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--frames", "30", "--data-dir", temp.Path], window: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // Where a device exists nothing is said; where none does, one line and no noise from the sound library.
        int said = run.Output.Split('\n').Count(l => l.Contains("no audio device", StringComparison.OrdinalIgnoreCase));
        Assert.InRange(said, 0, 1);
        Assert.DoesNotContain("ALSA", run.Errors);
        Assert.Equal("", run.Errors.Trim());
    }

    [SkippableFact]
    public void AMutedWindowNeedsNoAudioDeviceAndMentionsNone()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--frames", "10", "--mute", "--data-dir", temp.Path], window: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("audio device", run.Output + run.Errors, StringComparison.OrdinalIgnoreCase);
    }
}
