using System.Diagnostics;

namespace Roadsmith.Window.Tests;

/// <summary>
/// Displays that are set but cannot carry the window, met by the built game: each gets the one line
/// a missing display gets, and exit 1, never a crash inside the window library.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DeadDisplayTests
{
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
        using var server = XServer.Start("-extension", "GLX");

        var run = RunWindow(new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null });

        var line = AssertNoDisplayLine(run);
        Assert.Contains("GLX", line);
    }

    private static GameProcess.Result RunWindow(IReadOnlyDictionary<string, string?> environment)
    {
        using var temp = new TempFolder();
        return GameProcess.Run(["--scene", "demo", "--frames", "1", "--data-dir", temp.Path], environment: environment, timeout: TimeSpan.FromSeconds(30));
    }

    private static string AssertNoDisplayLine(GameProcess.Result run)
    {
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(NoDisplay, line);
        Assert.Contains("xvfb-run -a", line);
        return line;
    }

    /// <summary>An Xvfb of our own on a display number it picks, ended with the test.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process _process;

        private XServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static XServer Start(params string[] args)
        {
            var psi = new ProcessStartInfo(GameProcess.Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd: the server picks a free display and writes its number once it takes connections.
            foreach (var a in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "320x240x24", .. args]) psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var number = process.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(number.Result))
            {
                process.Kill();
                process.Dispose();
                throw new InvalidOperationException("Xvfb did not start");
            }
            return new XServer(process, ":" + number.Result.Trim());
        }

        public void Dispose()
        {
            try
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
