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
}
