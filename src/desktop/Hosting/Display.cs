namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Whether a window can open here, asked before raylib is: it crashes instead of failing on a display
/// it cannot use (none, one that does not answer, one without OpenGL through GLX). Main thread, before the window.
/// </summary>
public static class Display
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>True when a window can open; otherwise false, after the one line that says why on <paramref name="errors"/>.</summary>
    public static bool CheckOrSay(TextWriter errors)
    {
        if (Problem() is not { } reason) return true;
        errors.WriteLine($"roadsmith: no display to open a window on ({reason}); run it under Xvfb with `xvfb-run -a`, or pass --headless");
        return false;
    }

    /// <summary>
    /// Why no window can open here, or null when one can. On Linux the window needs X11 (a Wayland
    /// desktop offers it through XWayland): connect to the X display and ask for GLX.
    /// </summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY and WAYLAND_DISPLAY are unset"
                : "DISPLAY is unset, and the window needs X11, which a Wayland desktop offers through XWayland";
        }
        // A display on a host that never answers would hold the connection for minutes.
        var probe = Task.Run(() => X11Probe.Check(display));
        return probe.Wait(ProbeTimeout) ? probe.Result : $"the X display {X11Probe.Quote(display)} does not answer";
    }
}
