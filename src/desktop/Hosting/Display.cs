namespace Roadsmith.Desktop.Hosting;

/// <summary>Whether a window can open here. raylib crashes instead of failing without a display, so ask first.</summary>
public static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public const string Missing = "roadsmith: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run it under Xvfb with `xvfb-run -a`, or pass --headless";
}
