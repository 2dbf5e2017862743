using Raylib_cs;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Opens the window with or without 4× multisampling. Whether to multisample under Auto depends on
/// the GL renderer, which is known only once a context exists, so such a window opens hidden and
/// plain first; it is shown as it is on a software renderer, or opened again with multisampling.
/// Main thread.
/// </summary>
public static class WindowOpener
{
    /// <summary>
    /// Opens the window as <paramref name="choice"/> says: On and Off at once, Auto after asking the
    /// GL renderer. Returns whether the window multisamples. Throws <see cref="WindowException"/>.
    /// </summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags, Antialiasing choice, out string? renderer)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (choice != Antialiasing.Auto)
        {
            bool on = choice == Antialiasing.On;
            // Multisampling is an extra: a driver that refuses it still gets a plain window.
            on = on && TryInit(width, height, title, flags | ConfigFlags.Msaa4xHint);
            if (!on && !Raylib.IsWindowReady()) Init(width, height, title, flags);
            renderer = GlInfo.Renderer();
            return on;
        }
        Init(width, height, title, flags | ConfigFlags.HiddenWindow);
        renderer = GlInfo.Renderer();
        if (!AntialiasingSetting.Multisample(choice, renderer))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return false;
        }
        Raylib.CloseWindow();
        if (TryInit(width, height, title, flags | ConfigFlags.Msaa4xHint)) return true;
        Init(width, height, title, flags);
        return false;
    }

    private static void Init(int width, int height, string title, ConfigFlags flags)
    {
        if (!TryInit(width, height, title, flags)) throw new WindowException("the window could not be opened (it needs OpenGL 3.3)");
    }

    private static bool TryInit(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }
}
