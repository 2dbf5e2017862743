using System.Numerics;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.Settings;

namespace Roadsmith.Platform.UI;

/// <summary>
/// A root of UI. A screen canvas covers the window, scaling reference pixels to fit 9:16 to 16:9; a
/// world canvas lies on its object's local x-y plane (seen looking along its forward), drawn in 3D and
/// taking no pointer input. A canvas under another is part of that one's layout and draw order. A
/// screen canvas also takes the player's UI size (<see cref="UIScale"/>).
/// </summary>
public sealed class Canvas : Component
{
    [Scene] public CanvasMode mode = CanvasMode.Screen;

    /// <summary>The screen size the layout is authored for, in reference pixels.</summary>
    [Scene] public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 fits the width, 1 the height; in between blends the two in log space.</summary>
    [Scene] public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order draw on top and take presses first.</summary>
    [Scene] public int sortOrder;

    /// <summary>
    /// World canvases only: drawn after the scene's shapes and never hidden by them, for what floats
    /// over the worker (pop-ups, counters, badges); a sign on a prop leaves it off and is hidden as the prop is.
    /// </summary>
    [Scene] public bool onTop;

    /// <summary>
    /// Screen canvases: the reference size the layout needs to stay on screen (0 for no need). A UI
    /// size above 100 % grows the canvas only as far as this still fits, so on a narrow window the
    /// largest size gives what room there is instead of pushing panels off the edge.
    /// </summary>
    [Scene] public Vector2 minimumSize;

    /// <summary>World canvases only: canvas units (reference pixels) per local unit of the canvas object.</summary>
    [Scene] public float pixelsPerUnit = 100f;

    /// <summary>Window pixels per reference pixel for a screen of this size; 1 for world canvases.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (mode == CanvasMode.World) return 1f;
        float fitted = ScreenScale(screenSize, referenceResolution, matchWidthOrHeight);
        return fitted * PlayerFactor(screenSize, fitted);
    }

    // The player's UI size, held where a larger one would leave less than the minimum size on screen.
    private float PlayerFactor(Vector2 screenSize, float fitted)
    {
        float factor = PlayerScale;
        if (factor <= 1f || fitted <= 0f) return factor;
        float room = float.MaxValue;
        if (minimumSize.X > 0f) room = MathF.Min(room, screenSize.X / (fitted * minimumSize.X));
        if (minimumSize.Y > 0f) room = MathF.Min(room, screenSize.Y / (fitted * minimumSize.Y));
        return Math.Clamp(room, 1f, factor);
    }

    private UIScale? _playerScale;

    private float PlayerScale => (_playerScale ??= Context.GetSystem<UIScale>()).Factor;

    /// <summary>The canvas's size in reference pixels on a screen of this size (a screen canvas spans the whole screen).</summary>
    public Vector2 SizeFor(Vector2 screenSize) => screenSize / ScaleFor(screenSize);

    /// <summary>The scale of a screen canvas: the width and height ratios blended in log space.</summary>
    public static float ScreenScale(Vector2 screenSize, Vector2 reference, float match)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logW = MathF.Log2(screenSize.X / reference.X);
        float logH = MathF.Log2(screenSize.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>True when no canvas sits above this one; only root canvases set the scale and the draw order.</summary>
    public bool IsRoot => Object.Transform.Parent?.Object.GetComponentInParent<Canvas>() is null;

    protected internal override void OnEnable()
    {
        if (Scene is { } s) s.GetSystem<UIRegistry>().Add(this);
    }

    protected internal override void OnDisable()
    {
        if (Scene is { } s) s.GetSystem<UIRegistry>().Remove(this);
    }
}
