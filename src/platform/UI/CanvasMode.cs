namespace Roadsmith.Platform.UI;

/// <summary>Where a canvas lays out its children: over the screen, or on its object's plane in the world.</summary>
public enum CanvasMode
{
    Screen,
    World,
}
