namespace Roadsmith.Platform.UI;

/// <summary>What a <see cref="UIDrawItem"/> asks the renderer to draw.</summary>
public enum UIDrawKind
{
    Image,
    Text,
    JoystickBase,
    JoystickKnob,
    /// <summary>The ring round the button the keys or the pad would press (<see cref="Button.Focused"/>).</summary>
    FocusRing,
}
