namespace Roadsmith.Platform.UI;

/// <summary>What a <see cref="UIDrawItem"/> asks the renderer to draw.</summary>
public enum UIDrawKind
{
    Image,
    Text,
    JoystickBase,
    JoystickKnob,
}
