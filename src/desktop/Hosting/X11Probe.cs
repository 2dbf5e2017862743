using System.Runtime.InteropServices;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Connects to an X display through libX11 and asks whether its server offers GLX, the way the window
/// will reach OpenGL. Only queries that raise no X errors, so the default error handler (which ends the
/// process) never runs. Any thread; it opens a connection of its own and closes it.
/// </summary>
internal static partial class X11Probe
{
    private const string X11 = "libX11.so.6", Gl = "libGL.so.1";

    /// <summary>Why the display cannot carry the window, or null when it can.</summary>
    public static string? Check(string display)
    {
        // Both stay loaded: the window loads them next, and loading them a second time would cost the start-up.
        if (!NativeLibrary.TryLoad(X11, out _)) return $"{X11} is not installed";
        if (!NativeLibrary.TryLoad(Gl, out _)) return $"{Gl} is not installed (OpenGL)";

        nint connection = XOpenDisplay(display);
        if (connection == 0) return $"the X display {Quote(display)} cannot be reached";
        try
        {
            return XQueryExtension(connection, "GLX", out _, out _, out _) == 0
                ? $"the X display {Quote(display)} has no GLX, so no OpenGL"
                : null;
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>A DISPLAY value fit for one line of a message: quoted, control characters shown as '?', at most 60 characters.</summary>
    public static string Quote(string value)
    {
        var chars = value.Length > 60 ? value[..60].ToCharArray() : value.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return "'" + new string(chars) + (value.Length > 60 ? "…'" : "'");
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
