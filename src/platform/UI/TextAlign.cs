namespace Roadsmith.Platform.UI;

/// <summary>Horizontal placement of a label's text in its rect; text is always centred vertically.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
