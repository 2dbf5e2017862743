using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Hosting;

public sealed partial class GameWindow
{
    // Where the window was, kept in the store: its size and place while windowed, and whether it filled the screen.
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y", FullscreenKey = "window.fullscreen";

    /// <summary>Whether losing the window's focus, or minimising it, pauses the game (stored, on by default).</summary>
    public const string FocusPauseKey = "settings.pauseWhenAway";

    private int _placedWidth, _placedHeight;
    private Vector2 _placedAt;
    private bool _placedFullscreen, _placeKnown;

    // A size or place asked for on the command line wins; timed runs (pictures, benchmarks) keep to their options.
    private bool RemembersPlacement =>
        _options.Frames is null && !_options.SizeGiven && !_options.Fullscreen && !_options.Windowed;

    private bool FocusPauseOn => _context.Store.GetInt(FocusPauseKey, 1) != 0;

    // Pauses when the window loses the focus or is minimised (unless the player switched it off, or the
    // game plays itself, or the run is timed); either way, nothing stays held.
    private void WatchFocus(UIPointer pointer)
    {
        bool focused = Raylib.IsWindowFocused();
        bool lost = _focused && !focused || Raylib.IsWindowMinimized() && !_pause.IsOpen;
        _focused = focused;
        if (!lost) return;
        _context.Keyboard.ReleaseAll();
        _context.Gamepad.ReleaseAll();
        if (pointer.IsDown) pointer.PointerUp(new Vector2(-1f, -1f));
        if (!_pause.IsOpen && !_options.Autoplay && _options.Frames is null && FocusPauseOn) TogglePause(pointer);
    }

    // The stored size and place, when they fit today's screen; a size larger than the screen (say,
    // saved on a bigger monitor) opens at the default instead, and says so.
    private void RestorePlacement(IPreferencesStore store)
    {
        int width = store.GetInt(WidthKey, 0), height = store.GetInt(HeightKey, 0);
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        if (width > 0 && height > 0)
        {
            if (width <= screenWidth && height <= screenHeight && width >= 320 && height >= 320)
            {
                Raylib.SetWindowSize(width, height);
                int x = store.GetInt(XKey, int.MinValue), y = store.GetInt(YKey, int.MinValue);
                if (x >= 0 && y >= 0 && x + width <= screenWidth && y + height <= screenHeight) Raylib.SetWindowPosition(x, y);
            }
            else _log.Notice($"The saved window size {width} x {height} does not fit this screen ({screenWidth} x {screenHeight}); the window opens at {_options.Width} x {_options.Height}.", "window");
        }
        if (store.GetInt(FullscreenKey, 0) == 1) Raylib.ToggleBorderlessWindowed();
    }

    // Every frame: the window's size and place while it is windowed, and whether it fills the screen.
    private void TrackPlacement()
    {
        _placedFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (_placedFullscreen || Raylib.IsWindowMinimized()) return;
        _placedWidth = Raylib.GetScreenWidth();
        _placedHeight = Raylib.GetScreenHeight();
        _placedAt = Raylib.GetWindowPosition();
        _placeKnown = true;
    }

    private void SavePlacement()
    {
        if (!_placeKnown || _context is null) return;
        var store = _context.Store;
        store.SetInt(WidthKey, _placedWidth);
        store.SetInt(HeightKey, _placedHeight);
        store.SetInt(XKey, (int)_placedAt.X);
        store.SetInt(YKey, (int)_placedAt.Y);
        store.SetInt(FullscreenKey, _placedFullscreen ? 1 : 0);
    }
}
