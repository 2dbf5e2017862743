using Raylib_cs;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Opens the window with or without 4× multisampling. Unless the command line settles it, the choice
/// comes from the store, which may still be opening, and under Auto it depends on the GL renderer,
/// which is known only once a context exists; so such a window opens hidden and plain first, without
/// waiting for the store, and is shown as it is when the choice wants no multisampling (always so on
/// a software renderer), or opened again with multisampling. Main thread.
/// </summary>
public static class WindowOpener
{
    /// <summary>
    /// Opens the window: at once as <paramref name="given"/> says when the command line chose On, Off
    /// or Smooth; otherwise hidden, then as the choice <paramref name="choose"/> gives (called once,
    /// after the context exists) and the GL renderer say. Returns whether the window multisamples.
    /// Throws <see cref="WindowException"/>.
    /// </summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags, Antialiasing? given, Func<Antialiasing> choose, out string? renderer, out Antialiasing choice)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (given is { } known && known != Antialiasing.Auto)
        {
            bool on = known == Antialiasing.On;
            // Multisampling is an extra: a driver that refuses it still gets a plain window.
            on = on && TryInit(width, height, title, flags | ConfigFlags.Msaa4xHint);
            if (!on && !Raylib.IsWindowReady()) Init(width, height, title, flags);
            renderer = GlInfo.Renderer();
            choice = choose();
            return on;
        }
        Init(width, height, title, flags | ConfigFlags.HiddenWindow);
        renderer = GlInfo.Renderer();
        choice = choose();
        if (!AntialiasingSetting.Multisample(choice, renderer))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return false;
        }
        Raylib.CloseWindow();
        // The window library's second start in a process fails now and then to reach a display that
        // is there (seen on Xvfb about one time in ten); a second try gets it.
        if (TryInit(width, height, title, flags | ConfigFlags.Msaa4xHint) || TryInit(width, height, title, flags | ConfigFlags.Msaa4xHint)) return true;
        Init(width, height, title, flags);
        return false;
    }

    /// <summary>Opens the window as <paramref name="choice"/>, already known, says; returns whether it multisamples.</summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags, Antialiasing choice, out string? renderer) =>
        Open(width, height, title, flags, choice, () => choice, out renderer, out _);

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
