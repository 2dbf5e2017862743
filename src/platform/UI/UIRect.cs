using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// A UI object's rect in its parent's (nearest UIRect above, or the canvas), in reference pixels with y
/// up: anchor (0, 0) is the parent's bottom left. LocalScale scales it about its pivot and LocalPosition
/// x, y shift the pivot, so tweens move and scale UI; rotation is not part of the layout.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>The corners of the parent rect the rect's corners are tied to, each 0..1.</summary>
    [Scene] public Vector2 anchorMin = new(0.5f, 0.5f);
    [Scene] public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rect that its position refers to and that scaling keeps in place, 0..1.</summary>
    [Scene] public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from its anchor point, in reference pixels.</summary>
    [Scene] public Vector2 anchoredPosition;

    /// <summary>The size beyond the anchors' span, in reference pixels; the whole size when both anchors meet.</summary>
    [Scene] public Vector2 sizeDelta = new(100f, 100f);

    // Set while a scroll view shifts this rect (content) or clips to it (viewport).
    internal ScrollView? ScrolledBy;
    internal ScrollView? ClipsFor;

    /// <summary>
    /// The rect in window pixels (origin top left, y down) for a screen of this size. On a world
    /// canvas the result is in the canvas's own units (y up, origin at the canvas's pivot). Main thread.
    /// </summary>
    public Rect ComputeScreenRect(Vector2 screenSize)
    {
        var frame = UILayout.FrameOf(this, screenSize, out var root);
        return root.ToOutput(frame.CanvasRect);
    }

    /// <summary>The rect in canvas units (y up) for a screen of this size.</summary>
    public Rect ComputeCanvasRect(Vector2 screenSize) => UILayout.FrameOf(this, screenSize, out _).CanvasRect;

    /// <summary>Sets anchors, pivot and size so that the rect fills its parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }
}
