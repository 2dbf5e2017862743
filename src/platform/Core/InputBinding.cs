namespace Roadsmith.Platform.Core;

/// <summary>
/// One line of the controls table: <see cref="Key"/> (held together with Shift when <see cref="Shift"/>)
/// or <see cref="Button"/> asks for <see cref="Action"/>. A line names a key or a button, not both.
/// </summary>
public readonly record struct InputBinding(InputAction Action, Key Key = Key.None, PadButton Button = PadButton.None, bool Shift = false)
{
    public static InputBinding OfKey(InputAction action, Key key, bool shift = false) => new(action, key, PadButton.None, shift);

    public static InputBinding OfButton(InputAction action, PadButton button) => new(action, Key.None, button);
}
