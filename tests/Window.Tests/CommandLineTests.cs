namespace Roadsmith.Window.Tests;

/// <summary>How the built game answers command lines it cannot run: one line on the error stream and the agreed exit code.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames", "x")]
    [InlineData(2, "--frames", "0")]
    [InlineData(2, "--screenshot", "a.png")]
    [InlineData(2, "--headless", "--frames", "1", "--screenshot", "a.png")]
    [InlineData(2, "--windowed", "--fullscreen")]
    [InlineData(2, "--width", "10")]
    [InlineData(2, "--content", "/no/such/folder")]
    [InlineData(2, "--headless", "--watch")]
    [InlineData(1, "--headless", "--frames", "1", "--scene", "no-such-scene")]
    public void ABadCommandLinePrintsOneLineAndExitsWithItsCode(int code, params string[] args)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run([.. args, "--data-dir", temp.Path]);

        Assert.Equal(code, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("roadsmith: ", lines[0]);
    }

    [Fact]
    public void WithoutADisplayTheWindowRefusesInOneLineThatSuggestsXvfb()
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--scene", "demo", "--frames", "1", "--data-dir", temp.Path], hideDisplay: true);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run -a", line);
    }

    [SkippableFact]
    public void ABrokenSceneInAWindowPrintsOneLineAndExitsWithOne()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--scene", "no-such-scene", "--frames", "1", "--data-dir", temp.Path], window: true);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no-such-scene", line);
    }

    [Fact]
    public void ResetWithYesClearsTheSavedProgressAndWithoutAnAnswerKeepsIt()
    {
        using var temp = new TempFolder();
        using (var store = PreferencesStore.Open(temp.Path, new GameLog()))
        {
            store.SetInt("Level", 4);
            store.Flush();
        }

        var kept = GameProcess.Run(["--reset", "--headless", "--frames", "1", "--data-dir", temp.Path]);
        Assert.Equal(0, kept.ExitCode);
        Assert.Contains("kept", kept.Output);
        Assert.Equal(4, LevelIn(temp.Path));

        var cleared = GameProcess.Run(["--reset", "--yes", "--headless", "--frames", "1", "--data-dir", temp.Path]);
        Assert.Equal(0, cleared.ExitCode);
        Assert.False(HasLevel(temp.Path));
    }

    private static int LevelIn(string folder)
    {
        using var store = PreferencesStore.Open(folder, new GameLog());
        return store.GetInt("Level", -1);
    }

    private static bool HasLevel(string folder)
    {
        using var store = PreferencesStore.Open(folder, new GameLog());
        return store.HasKey("Level");
    }
}
