/*
 * Applies the pause overlay's settings choices, hands pressed keys to the overlay while it waits
 * for a new control, and reloads the level with a short message. The window's loop calls in here
 * each frame: keys and reloads come before the settings choice, and the message is drawn over the
 * screen UI but under the overlay. Reload sets the note's text, colour and end time; DrawNote
 * shows it until then and clears it.
 */
using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Hosting;

public sealed partial class GameWindow
{
    private const float VolumeStep = 0.1f;
    private const double ErrorSeconds = 6, NoteSeconds = 1.5;

    private ContentWatcher? _watcher;
    private string? _note;
    private bool _noteIsError;
    private double _noteUntil;

    // The pause overlay's settings rows, kept in the store like the menu's.
    private void ChangeSetting(PauseMenu.Choice choice)
    {
        switch (choice)
        {
            case PauseMenu.Choice.ToggleSound:
                // A run muted from the command line is switched on by the player's own choice.
                bool on = !_context.GetSystem<SoundEvents>().Enabled;
                _settings.Muted = false;
                _settings.SetSound(on);
                break;
            case PauseMenu.Choice.VolumeDown:
                // Rounding to whole tenths keeps float error from piling up over repeated steps:
                // 0.7 less 0.1 rounds to 6 tenths, so 0.6.
                _settings.SetVolume(MathF.Round((_settings.Volume - VolumeStep) * 10f) / 10f);
                break;
            case PauseMenu.Choice.VolumeUp:
                _settings.SetVolume(MathF.Round((_settings.Volume + VolumeStep) * 10f) / 10f);
                break;
            case PauseMenu.Choice.ToggleHaptics:
                _settings.SetHaptics(!_settings.HapticsOn);
                break;
            case PauseMenu.Choice.ToggleFocusPause:
                // With nothing stored, FocusPauseOn reads as on, so the first toggle writes 0.
                _context.Store.SetInt(FocusPauseKey, FocusPauseOn ? 0 : 1);
                break;
            case PauseMenu.Choice.UiScaleDown:
                _settings.SetUiScale(_settings.StepUiScale(-1));
                break;
            case PauseMenu.Choice.UiScaleUp:
                _settings.SetUiScale(_settings.StepUiScale(1));
                break;
            case PauseMenu.Choice.ToggleMotion:
                _settings.SetReducedMotion(!_settings.ReducedMotion);
                break;
            case PauseMenu.Choice.ResetControls:
                ControlsSetting.Reset(_context);
                _pause.ControlsReset();
                break;
        }
    }

    private void GiveKeysToControls()
    {
        var keys = _latch.Keys;
        // WaitingFor is checked again before each key, so one press cannot spill into a second
        // binding once the overlay stops waiting; keys that map to Key.None leave it waiting.
        for (int i = 0; i < keys.Count && _pause.WaitingFor is not null; i++)
            if (KeyMap.ToGame(keys[i]) is var key && key != Key.None) _pause.TakeKey(_context, key);
    }

    // F5 or a watched change: the level starts again from the content folder; a file that fails keeps it and says why.
    private void Reload()
    {
        var pointer = _context.GetSystem<UIPointer>();
        // The release lands outside the window, so a press under way ends before the scene is
        // replaced and hits nothing.
        if (pointer.IsDown) pointer.PointerUp(new Vector2(-1f, -1f));
        _context.Keyboard.ReleaseAll();
        string? error = _context.ReloadScene();
        _noteIsError = error is not null;
        _note = error is null ? "Level reloaded" : "Reload failed: " + error;
        _noteUntil = Raylib.GetTime() + (error is null ? NoteSeconds : ErrorSeconds);
    }

    private void DrawNote(int width)
    {
        if (_note is null) return;
        if (Raylib.GetTime() > _noteUntil)
        {
            _note = null;
            return;
        }
        // At width 1000 the size is 20 and the pad 12, so text may take 952 and its box 976,
        // leaving 12 on each side.
        float size = Math.Clamp(width / 50f, 14f, 26f), pad = size * 0.6f;
        // Each pass below cuts five characters and adds three dots, a net loss of two; it stops at
        // 8 characters, however narrow the window.
        string shown = _note;
        // One line across the top: a message wider than the window loses its tail, not its start.
        while (shown.Length > 8 && _text.Measure(shown, size, false).X > width - 4 * pad) shown = shown[..^5] + "...";
        var extent = _text.Measure(shown, size, false);
        var box = new Raylib_cs.Rectangle((width - extent.X) / 2 - pad, pad, extent.X + 2 * pad, extent.Y + pad);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, _noteIsError ? new Raylib_cs.Color(150, 30, 30, 230) : new Raylib_cs.Color(20, 24, 36, 210));
        _text.Draw(shown, new Vector2(box.X + pad, box.Y + pad / 2), size, false, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
