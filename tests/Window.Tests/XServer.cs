using System.Diagnostics;

namespace Roadsmith.Window.Tests;

/// <summary>
/// An Xvfb of our own on a display number it picks itself, ended when disposed. Started directly, not
/// through xvfb-run, whose guess at a free number races with other runs on the same machine and whose
/// clean-up now and then fails and replaces the game's exit code with its own.
/// </summary>
public sealed class XServer : IDisposable
{
    private readonly Process _process;

    private XServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value that reaches it, e.g. ":3".</summary>
    public string Display { get; }

    /// <summary>Starts Xvfb with a screen big enough for portrait windows, and <paramref name="args"/>; waits until it takes connections.</summary>
    public static XServer Start(params string[] args)
    {
        var psi = new ProcessStartInfo(GameProcess.Xvfb ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server picks a free display and writes its number once it takes connections.
        foreach (var a in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1920x1920x24", .. args]) psi.ArgumentList.Add(a);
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
