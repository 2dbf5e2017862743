namespace Roadsmith.Platform.UI;

/// <summary>The shape an image is drawn in when it has no sprite (and the mask of a sprite when it has one).</summary>
public enum ImageShape
{
    Rect,
    RoundedRect,
    Circle,
}
