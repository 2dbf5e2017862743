using System.Numerics;

namespace Roadsmith.Platform.Core;

/// <summary>
/// The player's actions, resolved from the keyboard and the gamepad through one table of
/// <see cref="Bindings"/>: which are held, which were pressed this frame, and the way to walk. Read
/// when asked, so a key or button the host (or a test) writes before a frame counts at once.
/// Game-wide; main thread.
/// </summary>
public sealed class InputActions
{
    /// <summary>Stick travel ignored round the centre, as a share of full deflection: a pad at rest never walks.</summary>
    public const float DeadZone = 0.2f;

    private readonly Keyboard _keys;
    private readonly Gamepad _pad;
    private IReadOnlyList<InputBinding> _bindings = InputBindings.Default;
    // Claims made this frame, and those of the frame before, which the host reads between frames.
    private bool _panelNow, _panelLast, _backNow, _backLast;

    public InputActions(Keyboard keys, Gamepad pad)
    {
        _keys = keys;
        _pad = pad;
    }

    /// <summary>The table of controls in use; <see cref="InputBindings.Default"/> unless the player rebound them.</summary>
    public IReadOnlyList<InputBinding> Bindings
    {
        get => _bindings;
        set => _bindings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether a key or button that asks for <paramref name="action"/> is held.</summary>
    public bool IsDown(InputAction action) => Any(action, pressed: false);

    /// <summary>Whether a key or button that asks for <paramref name="action"/> went down this frame.</summary>
    public bool WasPressed(InputAction action) => Any(action, pressed: true);

    /// <summary>
    /// The way to walk, x right and y up, length at most 1: the walk keys and d-pad at full speed, else
    /// the pad's left stick past its dead zone, its speed growing with the deflection from there as the
    /// on-screen stick's does with the drag.
    /// </summary>
    public Vector2 Walk
    {
        get
        {
            var keys = new Vector2(
                (IsDown(InputAction.WalkRight) ? 1f : 0f) - (IsDown(InputAction.WalkLeft) ? 1f : 0f),
                (IsDown(InputAction.WalkUp) ? 1f : 0f) - (IsDown(InputAction.WalkDown) ? 1f : 0f));
            if (keys != Vector2.Zero) return keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
            return _pad.Connected ? StickWalk(_pad.Stick) : Vector2.Zero;
        }
    }

    /// <summary>
    /// Whether a panel the keys and the pad can work is open: the d-pad then moves its highlight and
    /// does not walk. A panel says so with <see cref="ClaimPanel"/> every frame it is open.
    /// </summary>
    public bool PanelOpen => _panelNow || _panelLast;

    /// <summary>Whether an open panel closes on <see cref="InputAction.Back"/>: Esc then closes it rather than pausing.</summary>
    public bool BackTaken => _backNow || _backLast;

    /// <summary>Called every frame by a panel while it is open; <paramref name="takesBack"/> when Back closes it.</summary>
    public void ClaimPanel(bool takesBack = true)
    {
        _panelNow = true;
        _backNow |= takesBack;
    }

    internal void EndFrame()
    {
        (_panelLast, _backLast) = (_panelNow, _backNow);
        _panelNow = _backNow = false;
    }

    /// <summary>The walk a stick reading gives: nothing inside the dead zone, then rising evenly to full speed at full deflection.</summary>
    public static Vector2 StickWalk(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > DeadZone)) return Vector2.Zero;
        float speed = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * speed;
    }

    private bool Any(InputAction action, bool pressed)
    {
        var table = _bindings;
        bool shift = _keys.IsDown(Key.LeftShift) || _keys.IsDown(Key.RightShift);
        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if (b.Action != action) continue;
            if (b.Key != Key.None)
            {
                // Shift+Tab is not Tab as well; Shift+W still walks, as W has no line of its own with Shift.
                if (b.Shift != shift && (b.Shift || InputBindings.HasShiftedLine(table, b.Key))) continue;
                if (pressed ? _keys.WasPressed(b.Key) : _keys.IsDown(b.Key)) return true;
            }
            else if (b.Button != PadButton.None && _pad.Connected)
            {
                if (InputBindings.IsWalk(action) && PanelOpen && MovesRows(table, b.Button)) continue;
                if (pressed ? _pad.WasPressed(b.Button) : _pad.IsDown(b.Button)) return true;
            }
        }
        return false;
    }

    private static bool MovesRows(IReadOnlyList<InputBinding> table, PadButton button)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i].Button == button && table[i].Action is InputAction.NextRow or InputAction.PreviousRow) return true;
        return false;
    }
}
