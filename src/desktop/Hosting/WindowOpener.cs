using Raylib_cs;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Opens the window with or without 4× multisampling. Whether to multisample under Auto depends on
/// the GL renderer, which is known only once a context exists, so such a window opens hidden and
/// plain first; it is shown as it is, or opened again with multisampling. Main thread.
/// </summary>
public static class WindowOpener
{
    /// <summary>
    /// Opens the window; <paramref name="choose"/> turns the GL renderer into the decision (it may
    /// wait for the store). Returns whether the window multisamples. Throws <see cref="WindowException"/>.
    /// </summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags, Antialiasing? known, Func<string?, bool> choose, out string? renderer)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (known is Antialiasing.On or Antialiasing.Off)
        {
            bool on = known == Antialiasing.On;
            Init(width, height, title, flags | (on ? ConfigFlags.Msaa4xHint : 0));
            renderer = GlInfo.Renderer();
            return on;
        }
        Init(width, height, title, flags | ConfigFlags.HiddenWindow);
        renderer = GlInfo.Renderer();
        if (!choose(renderer))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return false;
        }
        Raylib.CloseWindow();
        // Multisampling is an extra: a driver that refuses it still gets a plain window.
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
