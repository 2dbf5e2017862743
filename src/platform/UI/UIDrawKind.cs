namespace Roadsmith.Platform;

/// <summary>What a <see cref="UIDrawItem"/> asks the renderer to draw.</summary>
public enum UIDrawKind
{
    Image,
    Text,
    JoystickBase,
    JoystickKnob,
}
