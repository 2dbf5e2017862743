/*
 * Starts the built game in a window with DISPLAY and WAYLAND_DISPLAY set to values that cannot
 * work, or to an X server started without GLX. Both tests go through RunWindow, which sets the
 * environment and a temporary data folder, and then AssertNoDisplayLine, which checks the exit
 * code and the single error line.
 */
namespace Roadsmith.Window.Tests;

/// <summary>
/// Displays that are set but cannot carry the window, met by the built game: each gets the one line
/// a missing display gets, and exit 1, never a crash inside the window library.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DeadDisplayTests
{
    /// <summary>
    /// Stops at the opening bracket because the reason that follows differs from case to case.
    /// </summary>
    private const string NoDisplay = "roadsmith: no display to open a window on (";

    [SkippableTheory]
    [InlineData(":7731", null)]
    [InlineData("nonsense", null)]
    [InlineData("two\nlines", null)]
    [InlineData(null, "wayland-roadsmith-gone")]
    public void ADisplayThatDoesNotAnswerGetsTheNoDisplayLine(string? display, string? wayland)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window reaches its display through X11 on Linux only");
        var run = RunWindow(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        AssertNoDisplayLine(run);
    }

    [SkippableFact]
    public void AnXServerWithoutGlxGetsTheNoDisplayLine()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window reaches its display through X11 on Linux only");
        Skip.If(GameProcess.Xvfb is null, "Xvfb is not installed (apt-get install xvfb)");
        // The server must stay up until the run has ended; otherwise the display would be dead
        // rather than merely lacking GLX.
        using var server = XServer.Start("-extension", "GLX");

        var run = RunWindow(new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null });

        var line = AssertNoDisplayLine(run);
        Assert.Contains("GLX", line);
    }

    private static GameProcess.Result RunWindow(IReadOnlyDictionary<string, string?> environment)
    {
        using var temp = new TempFolder();
        // The time limit bounds a run that waits on a display that never answers.
        return GameProcess.Run(["--scene", "demo", "--frames", "1", "--data-dir", temp.Path], environment: environment, timeout: TimeSpan.FromSeconds(30));
    }

    private static string AssertNoDisplayLine(GameProcess.Result run)
    {
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(NoDisplay, line);
        Assert.Contains("xvfb-run -a", line);
        // Handed back so that a caller can also check the reason given.
        return line;
    }
}
