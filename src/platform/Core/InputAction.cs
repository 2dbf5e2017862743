namespace Roadsmith.Platform.Core;

/// <summary>
/// What the player asks for, whichever key or pad button asked it (<see cref="InputBindings"/> says
/// which). The window takes <see cref="Pause"/>, <see cref="Screenshot"/>, <see cref="Fullscreen"/>
/// and <see cref="Reload"/> for itself; the game reads the rest through <see cref="InputActions"/>.
/// Rebound controls are kept by these names, so rename none.
/// </summary>
public enum InputAction
{
    None = 0,
    WalkUp, WalkDown, WalkLeft, WalkRight,
    /// <summary>Presses the highlighted button or buys the highlighted row.</summary>
    Confirm,
    /// <summary>Moves the highlight on to the next row or button.</summary>
    NextRow,
    /// <summary>Moves the highlight back to the previous row or button.</summary>
    PreviousRow,
    /// <summary>Closes the open panel.</summary>
    Back,
    Pause, Screenshot, Fullscreen,
    /// <summary>Loads the running level again from its content folder (for level designers).</summary>
    Reload,
}
