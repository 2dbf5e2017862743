using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// A coloured shape or sprite filling its rect, or part of it (progress bars, timers). With
/// <see cref="raycastTarget"/> it takes presses in its rect, so they do not reach what lies beneath.
/// </summary>
public sealed class Image : Component
{
    [Scene] public Color color = Color.White;

    /// <summary>The share shown, 0..1, when <see cref="fillMethod"/> is not None.</summary>
    [Scene] public float fillAmount = 1f;
    [Scene] public FillMethod fillMethod;

    /// <summary>The edge or angle the fill grows from; see <see cref="FillMethod"/>.</summary>
    [Scene] public int fillOrigin;

    /// <summary>Radial fills only: grow clockwise (as seen on screen) from the origin.</summary>
    [Scene] public bool fillClockwise = true;

    /// <summary>A texture in content/textures by name, or null to draw the shape in the colour.</summary>
    [Scene] public string? sprite;
    [Scene] public ImageShape shape;

    /// <summary>RoundedRect only: corner radius in reference pixels.</summary>
    [Scene] public float cornerRadius = 24f;

    [Scene] public bool raycastTarget = true;
}
