using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// A line of text drawn in its object's rect. Labels do not take presses unless
/// <see cref="raycastTarget"/> is set, so a score over the play area does not block the joystick.
/// </summary>
public sealed class TextLabel : Component
{
    [Scene] public string text = "";

    /// <summary>Letter height in reference pixels, scaled with the canvas and the object's scale.</summary>
    [Scene] public float fontSize = 36f;
    [Scene] public Color color = Color.White;
    [Scene] public TextAlign alignment = TextAlign.Center;
    [Scene] public bool bold;
    [Scene] public bool raycastTarget;
}
