using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// One thing to draw, from <see cref="UILayout.Collect"/>. Screen items carry a window-pixel rect;
/// world items (<see cref="IsWorld"/>) a canvas-unit rect, <see cref="WorldTransform"/> and world lengths.
/// </summary>
public readonly struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }
    public SceneObject Object { get; init; }
    public bool IsWorld { get; init; }

    /// <summary>World items of a canvas drawn over the scene's shapes (<see cref="Canvas.onTop"/>).</summary>
    public bool OnTop { get; init; }
    public int SortOrder { get; init; }

    /// <summary>Screen items: window pixels, origin top left, y down. World items: canvas units, y up.</summary>
    public Rect Rect { get; init; }

    /// <summary>World items: takes (u, v, 0) of the unit square (u right, v up) to the world; identity for screen items.</summary>
    public Matrix4x4 WorldTransform { get; init; }

    /// <summary>Screen items inside a scroll view: draw only within this window rect.</summary>
    public Rect Clip { get; init; }
    public bool HasClip { get; init; }

    /// <summary>The colour to draw with; its alpha already includes <see cref="Alpha"/>.</summary>
    public Color Color { get; init; }

    /// <summary>The canvas groups' combined alpha.</summary>
    public float Alpha { get; init; }

    public ImageShape Shape { get; init; }

    /// <summary>RoundedRect corner radius, in window pixels (world units on world canvases).</summary>
    public float CornerRadius { get; init; }
    public string? Sprite { get; init; }
    public FillMethod FillMethod { get; init; }

    /// <summary>0..1; 1 when the image has no fill method.</summary>
    public float FillAmount { get; init; }
    public int FillOrigin { get; init; }
    public bool FillClockwise { get; init; }

    /// <summary>Text items: the characters to draw, read from the label's string or its own buffer.</summary>
    public ReadOnlyMemory<char> Text { get; init; }

    /// <summary>Letter height in window pixels (world units on world canvases).</summary>
    public float FontSize { get; init; }
    public TextAlign Alignment { get; init; }
    public bool Bold { get; init; }

    /// <summary>World items: a point of the rect, (0, 0) its bottom-left corner and (1, 1) its top-right one.</summary>
    public Vector3 WorldCorner(float u, float v) => Vector3.Transform(new Vector3(u, v, 0f), WorldTransform);
}
