using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Roadsmith.Desktop.Rendering;
using Rectangle = Raylib_cs.Rectangle;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The host's pause overlay: a dimmed screen with Resume, the sound switch, the volume, the haptics
/// switch, the UI size, calm motion, the Controls page, whether losing the window's focus pauses, Menu
/// and Quit, in the chosen language and at the
/// player's UI size (never larger than the window). The Controls page lists the actions a player may
/// rebind with their keys: a click on one waits for the next key (<see cref="WaitingFor"/>), which the
/// window hands to <see cref="TakeKey"/>; under the rows it says what the mouse and the pad do. The
/// buttons take the mouse, and the keys or the pad alone through <see cref="Navigate"/>, a ring round
/// the highlighted one. While it is open the game gets no frames and no input. Main thread;
/// <see cref="Update"/> before drawing, <see cref="Draw"/> last.
/// </summary>
public sealed class PauseMenu
{
    public enum Choice { None, Resume, Menu, Quit, ToggleSound, VolumeDown, VolumeUp, ToggleHaptics, UiScaleDown, UiScaleUp, ToggleMotion, Controls, ResetControls, ToggleFocusPause }

    /// <summary>What the settings rows show.</summary>
    public readonly record struct SettingsView(bool SoundOn, float Volume, bool HapticsOn, float UiScale = 1f, bool ReducedMotion = false, bool FocusPauseOn = true);

    private enum Look { Main, Setting, Step }

    // The buttons in layout order: what each chooses, how it looks, and its top and height in panel units.
    private static readonly (Choice Choice, Look Look, float Top, float Height)[] Buttons =
    [
        (Choice.Resume, Look.Main, 100, 66),
        (Choice.ToggleSound, Look.Setting, 182, 52),
        (Choice.VolumeDown, Look.Step, 246, 52),
        (Choice.VolumeUp, Look.Step, 246, 52),
        (Choice.ToggleHaptics, Look.Setting, 310, 52),
        (Choice.UiScaleDown, Look.Step, 374, 52),
        (Choice.UiScaleUp, Look.Step, 374, 52),
        (Choice.ToggleMotion, Look.Setting, 438, 52),
        (Choice.Controls, Look.Setting, 502, 52),
        (Choice.ToggleFocusPause, Look.Setting, 566, 52),
        (Choice.Menu, Look.Main, 644, 56),
        (Choice.Quit, Look.Main, 710, 46),
    ];

    // The Controls page: a row per action, then a line for what happened, the mouse and the pad, Reset and Back.
    private const float RowTop = 92, RowStep = 50, RowHeight = 44, RowSize = 24, LineTop = 552, LineSize = 20, MouseTop = 588, PadTop = 616, ResetTop = 644, BackTop = 704;

    private const float PanelWidth = 460, PanelHeight = 764, ButtonWidth = 360, TitleSize = 52, MainSize = 34, SettingSize = 28;

    // Room left and right of a label inside its button, in panel units.
    private const float LabelPadding = 14;

    private static readonly Raylib_cs.Color Panel = new(250, 248, 242, 255);
    private static readonly Raylib_cs.Color ButtonColor = new(255, 186, 45, 255);
    private static readonly Raylib_cs.Color ButtonHover = new(255, 204, 94, 255);
    private static readonly Raylib_cs.Color ButtonDown = new(224, 154, 24, 255);
    private static readonly Raylib_cs.Color SettingColor = new(232, 228, 218, 255);
    private static readonly Raylib_cs.Color SettingHover = new(242, 239, 231, 255);
    private static readonly Raylib_cs.Color Ink = new(48, 44, 56, 255);

    private readonly Rectangle[] _rects = new Rectangle[Buttons.Length];
    private readonly Rectangle[] _rows = new Rectangle[ControlsSetting.Rebindable.Length + 2];
    private string? _lineKey;
    private object?[] _lineArgs = [];
    private int _pressed = -1;
    private int _focus = -1;
    private Vector2 _mouse;
    private bool _mouseDown;
    private float _uiScale = 1f;

    public bool IsOpen { get; private set; }

    /// <summary>Whether the Controls page shows instead of the main one.</summary>
    public bool OnControls { get; private set; }

    /// <summary>The action whose new key the page waits for, or null.</summary>
    public InputAction? WaitingFor { get; private set; }

    /// <summary>Opens the overlay; with <paramref name="highlight"/> (a pad is plugged in) the ring starts on Resume.</summary>
    public void Open(bool highlight = false)
    {
        IsOpen = true;
        OnControls = false;
        WaitingFor = null;
        _pressed = -1;
        _focus = highlight ? 0 : -1;
    }

    /// <summary>The highlighted button's place on the page showing, or -1.</summary>
    public int Focus => _focus;

    public void Close()
    {
        IsOpen = false;
        WaitingFor = null;
    }

    /// <summary>Back from the Controls page to the main one (Esc there does this rather than closing the overlay).</summary>
    public void ShowMain()
    {
        OnControls = false;
        WaitingFor = null;
        _pressed = -1;
        if (_focus >= 0) _focus = Array.FindIndex(Buttons, b => b.Choice == Choice.Controls);
    }

    /// <summary>
    /// A row move or a press from the keys or the pad: next and previous row move the ring over the
    /// page's buttons (the first move shows it), confirm presses the highlighted one, back leaves the
    /// Controls page or resumes.
    /// </summary>
    public Choice Navigate(InputAction action)
    {
        if (!IsOpen || WaitingFor is not null) return Choice.None;
        int count = OnControls ? _rows.Length : _rects.Length;
        switch (action)
        {
            case InputAction.NextRow:
                _focus = _focus < 0 ? 0 : (_focus + 1) % count;
                return Choice.None;
            case InputAction.PreviousRow:
                _focus = _focus < 0 ? 0 : (_focus + count - 1) % count;
                return Choice.None;
            case InputAction.Confirm when _focus < 0:
                _focus = 0;
                return Choice.None;
            case InputAction.Confirm:
                return Choose(_focus);
            case InputAction.Back when OnControls:
                ShowMain();
                return Choice.None;
            case InputAction.Back:
                return Choice.Resume;
            default:
                return Choice.None;
        }
    }

    /// <summary>
    /// The key pressed while the page waits: Esc gives up, any other goes to the action unless another
    /// action has it already; the line under the rows says which. Modifier keys alone are passed over.
    /// </summary>
    public void TakeKey(GameContext context, Key key)
    {
        if (WaitingFor is not { } action || key is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl) return;
        WaitingFor = null;
        if (key == Key.Escape)
        {
            Line(null);
            return;
        }
        if (ControlsSetting.TryRebind(context, action, key, out var taken)) Line("controls.set", action, key);
        else Line("controls.taken", key, taken);
    }

    /// <summary>After Reset to defaults: the page says so.</summary>
    public void ControlsReset() => Line("controls.resetDone");

    private void Line(string? key, params object?[] args)
    {
        _lineKey = key;
        _lineArgs = args;
    }

    /// <summary>Follows the mouse; a press and release on the same button chooses it. <paramref name="uiScale"/> is the player's UI size.</summary>
    public Choice Update(Vector2 mouse, bool pressed, bool released, bool down, int width, int height, float uiScale = 1f)
    {
        _mouse = mouse;
        _mouseDown = down;
        _uiScale = uiScale;
        if (!IsOpen) return Choice.None;
        Layout(width, height, out _);
        var targets = OnControls ? _rows : _rects;
        int over = Over(targets, mouse);
        if (pressed) _pressed = over;
        if (!released) return Choice.None;
        int chosen = _pressed == over ? over : -1;
        _pressed = -1;
        return chosen < 0 ? Choice.None : Choose(chosen);
    }

    // What a press of the page's button at <paramref name="chosen"/> does, by mouse, key or pad alike.
    private Choice Choose(int chosen)
    {
        if (!OnControls)
        {
            var choice = Buttons[chosen].Choice;
            if (choice != Choice.Controls) return choice;
            OnControls = true;
            if (_focus >= 0) _focus = 0;
            Line(null);
            return Choice.None;
        }
        int actions = ControlsSetting.Rebindable.Length;
        if (chosen < actions)
        {
            WaitingFor = ControlsSetting.Rebindable[chosen];
            Line("controls.press", WaitingFor.Value);
            return Choice.None;
        }
        if (chosen == actions) return Choice.ResetControls;
        ShowMain();
        return Choice.None;
    }

    public void Draw(TextRenderer text, TextLookup texts, int width, int height, SettingsView settings, IReadOnlyList<InputBinding> controls)
    {
        if (!IsOpen) return;
        _uiScale = settings.UiScale;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 12, 20, 150));
        float s = Layout(width, height, out var panel);
        Raylib.DrawRectangleRounded(panel, 0.1f, 12, Panel);
        if (OnControls)
        {
            DrawControls(text, texts, s, panel, controls);
            return;
        }
        Centered(text, texts.Get("pause.title"), new Vector2(panel.X + panel.Width / 2, panel.Y + 52 * s), TitleSize * s, true, Ink);
        for (int i = 0; i < Buttons.Length; i++) DrawButton(text, i, Label(Buttons[i].Choice, texts, settings), s);
        foreach (var (down, up, shown) in StepRows(texts, settings))
        {
            var minus = _rects[down];
            var plus = _rects[up];
            var middle = new Vector2((minus.X + minus.Width + plus.X) / 2, minus.Y + minus.Height / 2);
            Centered(text, shown, middle, SettingSize * s, false, Ink);
        }
    }

    /// <summary>Every pause text that runs past its button in some language at the default UI size, one line each; for the content check.</summary>
    public static IReadOnlyList<string> Overflows(TextMetrics metrics, TextLookup texts)
    {
        var lines = new List<string>();
        // Both ends of each switch, and the widest numbers the stepped rows show.
        SettingsView[] views = [new(true, 1f, true, 1.5f, true, true), new(false, 0.1f, false, 0.75f, false, false)];
        foreach (var code in texts.Languages)
        {
            var lookup = new Fixed(texts, code);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            void Check(string shown, float size, bool bold, float room)
            {
                float wide = metrics.Measure(shown, size, bold).X;
                if (wide > room - 2 * LabelPadding && seen.Add(shown))
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"pause overlay: expected {TextTable.Quote(shown)} ({code}) to fit its {room - 2 * LabelPadding:0} wide place, found it {wide:0} wide"));
            }
            foreach (var view in views)
            {
                Check(lookup.Get("pause.title"), TitleSize, true, PanelWidth);
                foreach (var (choice, look, _, _) in Buttons)
                    if (look != Look.Step) Check(Label(choice, lookup, view), look == Look.Main ? MainSize : SettingSize, look == Look.Main, ButtonWidth);
                // Between the minus and the plus.
                foreach (var (_, _, shown) in StepRows(lookup, view)) Check(shown, SettingSize, false, ButtonWidth - 2 * Buttons[2].Height);
            }
            // The Controls page: each action's name beside its default keys, and the page's lines at their longest.
            Check(lookup.Get("controls.title"), TitleSize, true, PanelWidth);
            Check(lookup.Get("controls.reset"), SettingSize, false, ButtonWidth);
            Check(lookup.Get("controls.back"), MainSize, true, ButtonWidth);
            string longestAction = "", longestKey = "";
            foreach (var action in ControlsSetting.Rebindable.Append(InputAction.Back))
            {
                string name = lookup.Get(ActionKey(action)), keys = KeysText(lookup.Get, InputBindings.Default, action);
                if (metrics.Measure(name, LineSize, false).X > metrics.Measure(longestAction, LineSize, false).X) longestAction = name;
                if (action == InputAction.Back) continue;
                float row = metrics.Measure(name, RowSize, false).X + LabelPadding + metrics.Measure(keys, RowSize, true).X;
                if (row > ButtonWidth - 2 * LabelPadding && seen.Add(name))
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"pause overlay: expected '{name}' and its keys '{keys}' ({code}) to fit a {ButtonWidth - 2 * LabelPadding:0} wide row, found them {row:0} wide"));
            }
            foreach (var key in Enum.GetValues<Key>())
                if (key is not (Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl) && KeyName(lookup.Get, key) is var shown && metrics.Measure(shown, LineSize, false).X > metrics.Measure(longestKey, LineSize, false).X) longestKey = shown;
            Check(string.Format(CultureInfo.InvariantCulture, lookup.Get("controls.press"), longestAction), LineSize, false, PanelWidth);
            Check(string.Format(CultureInfo.InvariantCulture, lookup.Get("controls.taken"), longestKey, longestAction), LineSize, false, PanelWidth);
            Check(lookup.Get("controls.resetDone"), LineSize, false, PanelWidth);
            Check(lookup.Get("controls.mouse"), LineSize, false, PanelWidth);
            Check(lookup.Get("controls.pad"), LineSize, false, PanelWidth);
        }
        return lines;
    }

    private interface ITexts
    {
        string Get(string key);
    }

    private static string Label(Choice choice, TextLookup texts, SettingsView settings) => Label(choice, new Live(texts), settings);

    private static string Label(Choice choice, ITexts texts, SettingsView settings) => choice switch
    {
        Choice.Resume => texts.Get("pause.resume"),
        Choice.ToggleSound => Switch(texts, "menu.sound", settings.SoundOn),
        Choice.ToggleHaptics => Switch(texts, "menu.haptics", settings.HapticsOn),
        Choice.ToggleMotion => Switch(texts, "menu.reducedMotion", settings.ReducedMotion),
        Choice.Controls => texts.Get("pause.controls"),
        Choice.ToggleFocusPause => Switch(texts, "pause.awayPause", settings.FocusPauseOn),
        Choice.VolumeDown or Choice.UiScaleDown => "-",
        Choice.VolumeUp or Choice.UiScaleUp => "+",
        Choice.Menu => texts.Get("pause.menu"),
        Choice.Quit => texts.Get("pause.quit"),
        _ => "",
    };

    private static IEnumerable<(int Down, int Up, string Shown)> StepRows(TextLookup texts, SettingsView settings) => StepRows(new Live(texts), settings);

    private static IEnumerable<(int Down, int Up, string Shown)> StepRows(ITexts texts, SettingsView settings)
    {
        yield return (2, 3, Percent(texts.Get("pause.volume"), settings.Volume));
        yield return (5, 6, Percent(texts.Get("pause.uiScale"), settings.UiScale));
    }

    private static string Percent(string format, float share) => string.Format(CultureInfo.InvariantCulture, format, MathF.Round(share * 100f).ToString("0", CultureInfo.InvariantCulture));

    private static string Switch(ITexts texts, string title, bool on) =>
        string.Format(CultureInfo.InvariantCulture, texts.Get(on ? "menu.settingOn" : "menu.settingOff"), texts.Get(title));

    private sealed class Live(TextLookup texts) : ITexts
    {
        public string Get(string key) => texts.Get(key);
    }

    private sealed class Fixed(TextLookup texts, string code) : ITexts
    {
        public string Get(string key) => texts.GetIn(code, key);
    }

    private void DrawControls(TextRenderer text, TextLookup texts, float s, Rectangle panel, IReadOnlyList<InputBinding> controls)
    {
        Centered(text, texts.Get("controls.title"), new Vector2(panel.X + panel.Width / 2, panel.Y + 52 * s), TitleSize * s, true, Ink);
        var actions = ControlsSetting.Rebindable;
        float pad = LabelPadding * s, size = RowSize * s;
        for (int i = 0; i < actions.Length; i++)
        {
            var r = _rows[i];
            bool waiting = WaitingFor == actions[i];
            bool over = Contains(r, _mouse);
            Raylib.DrawRectangleRounded(r, 0.45f, 12, waiting ? ButtonHover : over ? SettingHover : SettingColor);
            if (i == _focus) DrawRing(r, s);
            var name = texts.Get(ActionKey(actions[i]));
            var extent = text.Measure(name, size, false);
            float y = MathF.Round(r.Y + (r.Height - extent.Y) / 2);
            text.Draw(name, new Vector2(MathF.Round(r.X + pad), y), size, false, Ink);
            string keys = waiting ? "…" : KeysText(texts.Get, controls, actions[i]);
            var keysExtent = text.Measure(keys, size, true);
            text.Draw(keys, new Vector2(MathF.Round(r.X + r.Width - pad - keysExtent.X), y), size, true, Ink);
        }
        if (_lineKey is { } line)
        {
            var args = Array.ConvertAll(_lineArgs, a => (object?)(a switch { InputAction act => texts.Get(ActionKey(act)), Key k => KeyName(texts.Get, k), _ => a }));
            Centered(text, string.Format(CultureInfo.InvariantCulture, texts.Get(line), args), new Vector2(panel.X + panel.Width / 2, panel.Y + LineTop * s), LineSize * s, false, Ink);
        }
        Centered(text, texts.Get("controls.mouse"), new Vector2(panel.X + panel.Width / 2, panel.Y + MouseTop * s), LineSize * s, false, Ink);
        Centered(text, texts.Get("controls.pad"), new Vector2(panel.X + panel.Width / 2, panel.Y + PadTop * s), LineSize * s, false, Ink);
        DrawRow(text, actions.Length, texts.Get("controls.reset"), s, false);
        DrawRow(text, actions.Length + 1, texts.Get("controls.back"), s, true);
    }

    private void DrawRow(TextRenderer text, int index, string label, float s, bool main)
    {
        var r = _rows[index];
        bool over = Contains(r, _mouse);
        var color = main
            ? over && _mouseDown && _pressed == index ? ButtonDown : over ? ButtonHover : ButtonColor
            : over && _mouseDown && _pressed == index ? ButtonColor : over ? SettingHover : SettingColor;
        Raylib.DrawRectangleRounded(r, 0.45f, 12, color);
        if (OnControls && index == _focus) DrawRing(r, s);
        Centered(text, label, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), (main ? MainSize : SettingSize) * s, main, Ink);
    }

    // The highlight of the keys and the pad: a dark ring just outside the button.
    private static void DrawRing(Rectangle r, float s)
    {
        float outset = 5 * s;
        var ring = new Rectangle(r.X - outset, r.Y - outset, r.Width + 2 * outset, r.Height + 2 * outset);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.45f, 12, MathF.Max(3f, 4 * s), Ink);
    }

    /// <summary>An action's keys as the page shows them: "W · ↑".</summary>
    private static string KeysText(Func<string, string> texts, IReadOnlyList<InputBinding> controls, InputAction action) =>
        string.Join(" · ", ControlsSetting.KeysOf(controls, action).Select(k => KeyName(texts, k)));

    // The key of the language tables for an action's name.
    private static string ActionKey(InputAction action) => "controls." + action;

    private static string KeyName(Func<string, string> texts, Key key) => ControlsSetting.KeyName(key, texts);

    private void DrawButton(TextRenderer text, int index, string label, float s)
    {
        var r = _rects[index];
        bool main = Buttons[index].Look == Look.Main;
        bool over = Contains(r, _mouse);
        var color = main
            ? over && _mouseDown && _pressed == index ? ButtonDown : over ? ButtonHover : ButtonColor
            : over && _mouseDown && _pressed == index ? ButtonColor : over ? SettingHover : SettingColor;
        Raylib.DrawRectangleRounded(r, 0.45f, 12, color);
        if (!OnControls && index == _focus) DrawRing(r, s);
        Centered(text, label, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), (main ? MainSize : SettingSize) * s, main, Ink);
    }

    private static void Centered(TextRenderer text, string s, Vector2 centre, float size, bool bold, Raylib_cs.Color color)
    {
        var extent = text.Measure(s, size, bold);
        text.Draw(s, new Vector2(MathF.Round(centre.X - extent.X / 2), MathF.Round(centre.Y - extent.Y / 2)), size, bold, color);
    }

    /// <summary>
    /// Sized by the window's shorter side, so it reads the same in portrait and landscape, times the
    /// player's UI size, but never past the window: at 150 % on a short window it takes what fits.
    /// </summary>
    private float Layout(int width, int height, out Rectangle panel)
    {
        float s = Math.Clamp(MathF.Min(width, height) / 720f, 0.4f, 3f) * _uiScale;
        s = MathF.Min(s, MathF.Min(0.96f * height / PanelHeight, 0.96f * width / PanelWidth));
        float pw = PanelWidth * s, ph = PanelHeight * s;
        panel = new Rectangle((width - pw) / 2, (height - ph) / 2, pw, ph);
        float bw = ButtonWidth * s, x = panel.X + (pw - bw) / 2;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (choice, look, top, h) = Buttons[i];
            float y = panel.Y + top * s;
            _rects[i] = look != Look.Step ? new Rectangle(x, y, bw, h * s)
                : choice is Choice.VolumeDown or Choice.UiScaleDown ? new Rectangle(x, y, h * s, h * s)
                : new Rectangle(x + bw - h * s, y, h * s, h * s);
        }
        int actions = ControlsSetting.Rebindable.Length;
        for (int i = 0; i < actions; i++) _rows[i] = new Rectangle(x, panel.Y + (RowTop + i * RowStep) * s, bw, RowHeight * s);
        _rows[actions] = new Rectangle(x, panel.Y + ResetTop * s, bw, 50 * s);
        _rows[actions + 1] = new Rectangle(x, panel.Y + BackTop * s, bw, 52 * s);
        return s;
    }

    private static int Over(Rectangle[] rects, Vector2 p)
    {
        for (int i = 0; i < rects.Length; i++)
            if (Contains(rects[i], p)) return i;
        return -1;
    }

    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

}
