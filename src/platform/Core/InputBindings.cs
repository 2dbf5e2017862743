namespace Roadsmith.Platform.Core;

/// <summary>
/// The controls: every key and pad button the player uses and the action it asks for, in one table.
/// Rebinding a control is changing its line here (or handing <see cref="InputActions.Bindings"/> a
/// table of one's own); nothing else names a key for an action. A key or button may ask for more than
/// one action: the d-pad walks, and moves a panel's highlight while one is open; Esc closes an open
/// panel before it pauses.
/// </summary>
public static class InputBindings
{
    public static IReadOnlyList<InputBinding> Default { get; } =
    [
        InputBinding.OfKey(InputAction.WalkUp, Key.W),
        InputBinding.OfKey(InputAction.WalkUp, Key.Up),
        InputBinding.OfKey(InputAction.WalkDown, Key.S),
        InputBinding.OfKey(InputAction.WalkDown, Key.Down),
        InputBinding.OfKey(InputAction.WalkLeft, Key.A),
        InputBinding.OfKey(InputAction.WalkLeft, Key.Left),
        InputBinding.OfKey(InputAction.WalkRight, Key.D),
        InputBinding.OfKey(InputAction.WalkRight, Key.Right),
        InputBinding.OfKey(InputAction.Confirm, Key.Space),
        InputBinding.OfKey(InputAction.Confirm, Key.Enter),
        InputBinding.OfKey(InputAction.NextRow, Key.Tab),
        InputBinding.OfKey(InputAction.PreviousRow, Key.Tab, shift: true),
        InputBinding.OfKey(InputAction.Back, Key.Escape),
        InputBinding.OfKey(InputAction.Pause, Key.Escape),
        InputBinding.OfKey(InputAction.Screenshot, Key.F12),
        InputBinding.OfKey(InputAction.Fullscreen, Key.F11),
        InputBinding.OfKey(InputAction.Reload, Key.F5),

        InputBinding.OfButton(InputAction.WalkUp, PadButton.DpadUp),
        InputBinding.OfButton(InputAction.WalkDown, PadButton.DpadDown),
        InputBinding.OfButton(InputAction.WalkLeft, PadButton.DpadLeft),
        InputBinding.OfButton(InputAction.WalkRight, PadButton.DpadRight),
        InputBinding.OfButton(InputAction.PreviousRow, PadButton.DpadUp),
        InputBinding.OfButton(InputAction.NextRow, PadButton.DpadDown),
        InputBinding.OfButton(InputAction.PreviousRow, PadButton.DpadLeft),
        InputBinding.OfButton(InputAction.NextRow, PadButton.DpadRight),
        InputBinding.OfButton(InputAction.Confirm, PadButton.A),
        InputBinding.OfButton(InputAction.Back, PadButton.B),
        InputBinding.OfButton(InputAction.Pause, PadButton.Start),
    ];

    /// <summary>The actions the window takes for itself; the game never sees their keys.</summary>
    public static bool IsWindowAction(InputAction action) =>
        action is InputAction.Pause or InputAction.Screenshot or InputAction.Fullscreen or InputAction.Reload;

    public static bool IsWalk(InputAction action) =>
        action is InputAction.WalkUp or InputAction.WalkDown or InputAction.WalkLeft or InputAction.WalkRight;

    /// <summary>
    /// Whether <paramref name="key"/>, pressed with Shift held or not, asks for <paramref name="action"/>
    /// in <paramref name="table"/>: Shift+Tab is not Tab as well, while Shift+W walks as W does when W
    /// has no line of its own with Shift.
    /// </summary>
    public static bool Asks(IReadOnlyList<InputBinding> table, Key key, bool shift, InputAction action)
    {
        if (key == Key.None) return false;
        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if (b.Key != key || b.Action != action) continue;
            if (b.Shift == shift || !b.Shift && !HasShiftedLine(table, key)) return true;
        }
        return false;
    }

    /// <summary>Whether the pad's <paramref name="button"/> asks for <paramref name="action"/> in <paramref name="table"/>.</summary>
    public static bool Asks(IReadOnlyList<InputBinding> table, PadButton button, InputAction action)
    {
        if (button == PadButton.None) return false;
        for (int i = 0; i < table.Count; i++)
            if (table[i].Button == button && table[i].Action == action) return true;
        return false;
    }

    internal static bool HasShiftedLine(IReadOnlyList<InputBinding> table, Key key)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i].Shift && table[i].Key == key) return true;
        return false;
    }
}
