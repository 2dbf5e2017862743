using System.Numerics;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The host's pause overlay: a dimmed screen with Resume, Menu and Quit. While it is open the game gets no
/// frames and no input. Main thread; <see cref="Update"/> before drawing, <see cref="Draw"/> last.
/// </summary>
public sealed class PauseMenu
{
    public enum Choice { None, Resume, Menu, Quit }

    private static readonly Raylib_cs.Color Panel = new(250, 248, 242, 255);
    private static readonly Raylib_cs.Color ButtonColor = new(255, 186, 45, 255);
    private static readonly Raylib_cs.Color ButtonHover = new(255, 204, 94, 255);
    private static readonly Raylib_cs.Color ButtonDown = new(224, 154, 24, 255);
    private static readonly Raylib_cs.Color Ink = new(48, 44, 56, 255);

    private const float PanelHeight = 415f;

    private int _pressed = -1;
    private Vector2 _mouse;
    private bool _mouseDown;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        _pressed = -1;
    }

    public void Close() => IsOpen = false;

    /// <summary>Follows the mouse; a press and release on the same button chooses it.</summary>
    public Choice Update(Vector2 mouse, bool pressed, bool released, bool down, int width, int height)
    {
        _mouse = mouse;
        _mouseDown = down;
        if (!IsOpen) return Choice.None;
        Layout(width, height, out _, out var resume, out var menu, out var quit);
        int over = Contains(resume, mouse) ? 0 : Contains(menu, mouse) ? 1 : Contains(quit, mouse) ? 2 : -1;
        if (pressed) _pressed = over;
        if (!released) return Choice.None;
        int chosen = _pressed == over ? over : -1;
        _pressed = -1;
        return chosen switch { 0 => Choice.Resume, 1 => Choice.Menu, 2 => Choice.Quit, _ => Choice.None };
    }

    public void Draw(TextRenderer text, int width, int height)
    {
        if (!IsOpen) return;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 12, 20, 150));
        Layout(width, height, out var panel, out var resume, out var menu, out var quit);
        float s = panel.Height / PanelHeight;
        Raylib.DrawRectangleRounded(panel, 0.12f, 12, Panel);
        Centered(text, "Paused", new Vector2(panel.X + panel.Width / 2, panel.Y + 62 * s), 52 * s, true, Ink);
        DrawButton(text, resume, "Resume", 0, s);
        DrawButton(text, menu, "Menu", 1, s);
        DrawButton(text, quit, "Quit", 2, s);
    }

    private void DrawButton(TextRenderer text, Rectangle r, string label, int index, float s)
    {
        bool over = Contains(r, _mouse);
        var color = over && _mouseDown && _pressed == index ? ButtonDown : over ? ButtonHover : ButtonColor;
        Raylib.DrawRectangleRounded(r, 0.45f, 12, color);
        Centered(text, label, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 34 * s, true, Ink);
    }

    private static void Centered(TextRenderer text, string s, Vector2 centre, float size, bool bold, Raylib_cs.Color color)
    {
        var extent = text.Measure(s, size, bold);
        text.Draw(s, new Vector2(MathF.Round(centre.X - extent.X / 2), MathF.Round(centre.Y - extent.Y / 2)), size, bold, color);
    }

    // Sized by the window's shorter side, so it reads the same in portrait and landscape.
    private static void Layout(int width, int height, out Rectangle panel, out Rectangle resume, out Rectangle menu, out Rectangle quit)
    {
        float s = Math.Clamp(MathF.Min(width, height) / 720f, 0.4f, 3f);
        float pw = 420 * s, ph = PanelHeight * s;
        panel = new Rectangle((width - pw) / 2, (height - ph) / 2, pw, ph);
        float bw = 300 * s, bh = 70 * s;
        resume = new Rectangle(panel.X + (pw - bw) / 2, panel.Y + 125 * s, bw, bh);
        menu = new Rectangle(panel.X + (pw - bw) / 2, panel.Y + 215 * s, bw, bh);
        quit = new Rectangle(panel.X + (pw - bw) / 2, panel.Y + 305 * s, bw, bh);
    }

    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}
