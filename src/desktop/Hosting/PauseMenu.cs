using System.Numerics;
using Raylib_cs;
using Roadsmith.Desktop.Rendering;
using Rectangle = Raylib_cs.Rectangle;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The host's pause overlay: a dimmed screen with Resume, the sound switch, the volume, the haptics
/// switch, whether losing the window's focus pauses, Menu and Quit, and the controls below them. While it is open the game gets no frames and no
/// input. The buttons take the mouse, and the keys and the pad alone through <see cref="Navigate"/>: a
/// ring marks the highlighted one. Main thread; <see cref="Update"/> before drawing, <see cref="Draw"/> last.
/// </summary>
public sealed class PauseMenu
{
    public enum Choice { None, Resume, Menu, Quit, ToggleSound, VolumeDown, VolumeUp, ToggleHaptics, ToggleFocusPause }

    /// <summary>What the settings rows show.</summary>
    public readonly record struct SettingsView(bool SoundOn, float Volume, bool HapticsOn, bool FocusPauseOn);

    // Buttons in layout order, with the choice each makes.
    private static readonly Choice[] Buttons = [Choice.Resume, Choice.ToggleSound, Choice.VolumeDown, Choice.VolumeUp, Choice.ToggleHaptics, Choice.ToggleFocusPause, Choice.Menu, Choice.Quit];

    private static readonly Raylib_cs.Color Panel = new(250, 248, 242, 255);
    private static readonly Raylib_cs.Color ButtonColor = new(255, 186, 45, 255);
    private static readonly Raylib_cs.Color ButtonHover = new(255, 204, 94, 255);
    private static readonly Raylib_cs.Color ButtonDown = new(224, 154, 24, 255);
    private static readonly Raylib_cs.Color SettingColor = new(232, 228, 218, 255);
    private static readonly Raylib_cs.Color SettingHover = new(242, 239, 231, 255);
    private static readonly Raylib_cs.Color Ink = new(48, 44, 56, 255);
    private static readonly Raylib_cs.Color FocusRing = new(48, 44, 56, 255);

    private readonly Rectangle[] _rects = new Rectangle[Buttons.Length];
    private int _pressed = -1;
    private int _focus = -1;
    private Vector2 _mouse;
    private bool _mouseDown;

    public bool IsOpen { get; private set; }

    /// <summary>Opens the overlay; with <paramref name="highlight"/> (a pad is plugged in) the ring starts on Resume.</summary>
    public void Open(bool highlight = false)
    {
        IsOpen = true;
        _pressed = -1;
        _focus = highlight ? 0 : -1;
    }

    /// <summary>The highlighted button's place in layout order, or -1.</summary>
    public int Focus => _focus;

    /// <summary>
    /// A row move or a press from the keys or the pad: next and previous row move the ring (the first
    /// move shows it on Resume), confirm chooses the highlighted button, back resumes.
    /// </summary>
    public Choice Navigate(InputAction action)
    {
        if (!IsOpen) return Choice.None;
        switch (action)
        {
            case InputAction.NextRow:
                _focus = _focus < 0 ? 0 : (_focus + 1) % Buttons.Length;
                return Choice.None;
            case InputAction.PreviousRow:
                _focus = _focus < 0 ? 0 : (_focus + Buttons.Length - 1) % Buttons.Length;
                return Choice.None;
            case InputAction.Confirm:
                if (_focus < 0)
                {
                    _focus = 0;
                    return Choice.None;
                }
                return Buttons[_focus];
            case InputAction.Back:
                return Choice.Resume;
            default:
                return Choice.None;
        }
    }

    public void Close() => IsOpen = false;

    /// <summary>Follows the mouse; a press and release on the same button chooses it.</summary>
    public Choice Update(Vector2 mouse, bool pressed, bool released, bool down, int width, int height)
    {
        _mouse = mouse;
        _mouseDown = down;
        if (!IsOpen) return Choice.None;
        Layout(width, height, out _);
        int over = Over(mouse);
        if (pressed) _pressed = over;
        if (!released) return Choice.None;
        int chosen = _pressed == over ? over : -1;
        _pressed = -1;
        return chosen < 0 ? Choice.None : Buttons[chosen];
    }

    /// <summary>The lines of the controls block, from the controls table; set when the overlay opens.</summary>
    public IReadOnlyList<string> Controls { get; set; } = [];

    public void Draw(TextRenderer text, int width, int height, SettingsView settings)
    {
        if (!IsOpen) return;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 12, 20, 150));
        float s = Layout(width, height, out var panel);
        Raylib.DrawRectangleRounded(panel, 0.08f, 12, Panel);
        Centered(text, "Paused", new Vector2(panel.X + panel.Width / 2, panel.Y + 50 * s), 48 * s, true, Ink);
        DrawButton(text, 0, "Resume", s, true);
        DrawButton(text, 1, settings.SoundOn ? "Sound: On" : "Sound: Off", s, false);
        DrawButton(text, 2, "-", s, false);
        DrawButton(text, 3, "+", s, false);
        var minus = _rects[2];
        var plus = _rects[3];
        var middle = new Vector2((minus.X + minus.Width + plus.X) / 2, minus.Y + minus.Height / 2);
        Centered(text, $"Volume {MathF.Round(settings.Volume * 100f):0}%", middle, 28 * s, false, Ink);
        DrawButton(text, 4, settings.HapticsOn ? "Haptics: On" : "Haptics: Off", s, false);
        DrawButton(text, 5, settings.FocusPauseOn ? "Pause when away: On" : "Pause when away: Off", s, false);
        DrawButton(text, 6, "Menu", s, true);
        DrawButton(text, 7, "Quit", s, true);
        DrawControls(text, panel, s);
    }

    // The controls, small, under the buttons: one line each, cut short rather than spilling out of the panel.
    private void DrawControls(TextRenderer text, Rectangle panel, float s)
    {
        float size = 19 * s, y = panel.Y + ControlsTop * s, left = panel.X + 24 * s, room = panel.Width - 48 * s;
        text.Draw("Controls", new Vector2(MathF.Round(left), MathF.Round(y)), size * 1.1f, true, Ink);
        y += ControlLine * s * 1.15f;
        foreach (var line in Controls)
        {
            string shown = line;
            while (shown.Length > 8 && text.Measure(shown, size, false).X > room) shown = shown[..^4] + "...";
            text.Draw(shown, new Vector2(MathF.Round(left), MathF.Round(y)), size, false, Ink);
            y += ControlLine * s;
        }
    }

    // Reference units of the panel: its size, where the controls begin and how far apart their lines are.
    private const float PanelWidth = 500, PanelHeight = 880, ControlsTop = 652, ControlLine = 30;

    private void DrawButton(TextRenderer text, int index, string label, float s, bool main)
    {
        var r = _rects[index];
        bool over = Contains(r, _mouse);
        var color = main
            ? over && _mouseDown && _pressed == index ? ButtonDown : over ? ButtonHover : ButtonColor
            : over && _mouseDown && _pressed == index ? ButtonColor : over ? SettingHover : SettingColor;
        Raylib.DrawRectangleRounded(r, 0.45f, 12, color);
        if (index == _focus)
        {
            float outset = 6 * s;
            var ring = new Rectangle(r.X - outset, r.Y - outset, r.Width + 2 * outset, r.Height + 2 * outset);
            Raylib.DrawRectangleRoundedLinesEx(ring, 0.45f, 12, MathF.Max(3f, 5 * s), FocusRing);
        }
        Centered(text, label, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), (main ? 34 : 28) * s, main, Ink);
    }

    private static void Centered(TextRenderer text, string s, Vector2 centre, float size, bool bold, Raylib_cs.Color color)
    {
        var extent = text.Measure(s, size, bold);
        text.Draw(s, new Vector2(MathF.Round(centre.X - extent.X / 2), MathF.Round(centre.Y - extent.Y / 2)), size, bold, color);
    }

    // Sized by the window's shorter side, so it reads the same in portrait and landscape.
    private float Layout(int width, int height, out Rectangle panel)
    {
        float s = Math.Clamp(MathF.Min(width, height) / 900f, 0.35f, 3f);
        float pw = PanelWidth * s, ph = PanelHeight * s;
        panel = new Rectangle((width - pw) / 2, (height - ph) / 2, pw, ph);
        float bw = 340 * s, x = panel.X + (pw - bw) / 2;
        _rects[0] = new Rectangle(x, panel.Y + 96 * s, bw, 68 * s);
        _rects[1] = new Rectangle(x, panel.Y + 180 * s, bw, 54 * s);
        _rects[2] = new Rectangle(x, panel.Y + 246 * s, 54 * s, 54 * s);
        _rects[3] = new Rectangle(x + bw - 54 * s, panel.Y + 246 * s, 54 * s, 54 * s);
        _rects[4] = new Rectangle(x, panel.Y + 312 * s, bw, 54 * s);
        _rects[5] = new Rectangle(x, panel.Y + 378 * s, bw, 54 * s);
        _rects[6] = new Rectangle(x, panel.Y + 464 * s, bw, 68 * s);
        _rects[7] = new Rectangle(x, panel.Y + 552 * s, bw, 68 * s);
        return s;
    }

    private int Over(Vector2 p)
    {
        for (int i = 0; i < _rects.Length; i++)
            if (Contains(_rects[i], p)) return i;
        return -1;
    }

    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}
