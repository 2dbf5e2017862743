using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// Lays out a scene's UI for a screen size: rects, canvas-group state and drawing order, for the
/// renderer and the pointer alike, so neither needs layout rules of its own. Main thread.
/// </summary>
public static class UILayout
{
    /// <summary>The reference resolution that rects outside any canvas are laid out against.</summary>
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    // Items the list is given room for at once; the level screens with a shop panel open hold a few hundred.
    private const int ItemRoom = 1024;

    /// <summary>
    /// Refills <paramref name="into"/> with what the canvases show, in drawing order: root canvases by
    /// sort order (ties in hierarchy order), each tree depth first, an object's components in order.
    /// Transparent items are left out. Allocates nothing once the list has grown.
    /// </summary>
    public static void Collect(Scene scene, Vector2 screenSize, List<UIDrawItem> into)
    {
        into.Clear();
        // Room for the busiest screens from the first frame on: a panel opening in play must not grow the list then.
        if (into.Capacity < ItemRoom) into.Capacity = ItemRoom;
        var registry = scene.GetSystem<UIRegistry>();
        registry.Walker.Collect(registry, screenSize, into);
    }

    /// <summary>The object that takes a press at a screen point: the topmost button or raycast-target graphic there, or null.</summary>
    public static SceneObject? RaycastTarget(Scene scene, Vector2 screenSize, Vector2 point)
    {
        var registry = scene.GetSystem<UIRegistry>();
        return registry.Walker.Hit(registry, screenSize, point);
    }

    /// <summary>Window pixels per reference pixel for the object's root screen canvas (the default scale when it has none).</summary>
    public static float ScaleOf(SceneObject obj, Vector2 screenSize)
    {
        var root = RootCanvasOf(obj);
        if (root is null) return Canvas.ScreenScale(screenSize, DefaultReference, 0.5f);
        return root.ScaleFor(screenSize);
    }

    /// <summary>The topmost canvas above or on the object, or null.</summary>
    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>
    /// A label's rect and letter height in its root canvas's units (reference pixels), as the layout
    /// for this screen size places them, scales included; for tools that check that texts fit.
    /// </summary>
    public static (Rect Rect, float FontSize) LabelBox(TextLabel label, Vector2 screenSize)
    {
        var frame = FrameOfObject(label.Object, screenSize, out _);
        return (frame.CanvasRect, label.fontSize * frame.HeightScale);
    }

    /// <summary>The object's rect in window pixels; an object without a UIRect fills its parent's rect.</summary>
    public static Rect ScreenRectOf(SceneObject obj, Vector2 screenSize)
    {
        var frame = FrameOfObject(obj, screenSize, out var root);
        return root.ToOutput(frame.CanvasRect);
    }

    internal static UIGroupState GroupStateOf(SceneObject obj)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.alpha;
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) return new UIGroupState(alpha, interactable, blocks);
            }
        }
        return new UIGroupState(alpha, interactable, blocks);
    }

    /// <summary>The groups above the object, not counting its own.</summary>
    internal static UIGroupState GroupStateAbove(SceneObject obj) =>
        obj.Transform.Parent is { } p ? GroupStateOf(p.Object) : UIGroupState.Open;

    internal static UIFrame FrameOfObject(SceneObject obj, Vector2 screen, out UIRoot root)
    {
        if (obj.GetComponent<UIRect>() is { } r) return FrameOf(r, screen, out root);
        if (obj.GetComponent<Canvas>() is { IsRoot: true } c) return RootFrame(c, screen, out root);
        return ParentFrameOf(obj, screen, out root);
    }

    internal static UIFrame FrameOf(UIRect rect, Vector2 screen, out UIRoot root)
    {
        if (rect.Object.GetComponent<Canvas>() is { IsRoot: true } c) return RootFrame(c, screen, out root);
        var parent = ParentFrameOf(rect.Object, screen, out root);
        return ChildFrame(rect, parent, screen);
    }

    private static UIFrame ParentFrameOf(SceneObject obj, Vector2 screen, out UIRoot root)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<Canvas>() is { IsRoot: true } c) return RootFrame(c, screen, out root);
            if (t.Object.GetComponent<UIRect>() is { } r) return FrameOf(r, screen, out root);
        }
        return DefaultFrame(screen, out root);
    }

    internal static UIFrame DefaultFrame(Vector2 screen, out UIRoot root)
    {
        float s = Canvas.ScreenScale(screen, DefaultReference, 0.5f);
        root = new UIRoot { Scale = s, Screen = screen };
        return new UIFrame(Vector2.Zero, Vector2.One, Vector2.Zero, screen / s);
    }

    internal static UIFrame RootFrame(Canvas canvas, Vector2 screen, out UIRoot root)
    {
        if (canvas.mode == CanvasMode.Screen)
        {
            float s = canvas.ScaleFor(screen);
            root = new UIRoot { Canvas = canvas, Scale = s, Screen = screen };
            return new UIFrame(Vector2.Zero, Vector2.One, Vector2.Zero, screen / s);
        }
        // A world canvas is as big as its own rect says, centred on its pivot at the object's origin.
        var own = canvas.GetComponent<UIRect>();
        Vector2 size = own?.sizeDelta ?? canvas.referenceResolution;
        Vector2 pivot = own?.pivot ?? new Vector2(0.5f);
        var t = canvas.Transform;
        root = new UIRoot
        {
            Canvas = canvas,
            IsWorld = true,
            Scale = 1f,
            Screen = screen,
            LocalToWorld = t.LocalToWorld,
            PixelsPerUnit = canvas.pixelsPerUnit > 0f ? canvas.pixelsPerUnit : 100f,
            WorldHeightScale = MathF.Abs(t.LossyScale.Y),
        };
        Vector2 min = -size * pivot;
        return new UIFrame(Vector2.Zero, Vector2.One, min, min + size);
    }

    /// <summary>Lays a rect out inside its parent's frame.</summary>
    internal static UIFrame ChildFrame(UIRect r, in UIFrame parent, Vector2 screen)
    {
        Vector2 span = parent.Max - parent.Min;
        Vector2 aMin = parent.Min + r.anchorMin * span;
        Vector2 aMax = parent.Min + r.anchorMax * span;
        Vector2 size = aMax - aMin + r.sizeDelta;
        var t = r.Transform;
        Vector3 lp = t.LocalPosition, ls = t.LocalScale;
        Vector2 pivotPos = aMin + (aMax - aMin) * r.pivot + r.anchoredPosition + new Vector2(lp.X, lp.Y);
        Vector2 scale = new(ls.X, ls.Y);
        if (r.ScrolledBy is { Measuring: false } scroll)
            pivotPos.Y += ScrollShift(scroll, Build(parent, pivotPos, size, r.pivot, scale), parent, screen);
        return Build(parent, pivotPos, size, r.pivot, scale);
    }

    private static UIFrame Build(in UIFrame parent, Vector2 pivotPos, Vector2 size, Vector2 pivot, Vector2 scale)
    {
        Vector2 min = pivotPos - size * pivot;
        // Scaling about the pivot: parentLocal(p) = pivotPos + (p - pivotPos) * scale.
        return new UIFrame(parent.A + (pivotPos - pivotPos * scale) * parent.B, scale * parent.B, min, min + size);
    }

    /// <summary>How far (in the parent's local units) the content must move up to show the scroll position.</summary>
    private static float ScrollShift(ScrollView scroll, in UIFrame unscrolled, in UIFrame parent, Vector2 screen)
    {
        var viewport = scroll.Viewport;
        if (viewport is null || MathF.Abs(parent.B.Y) < 1e-12f) return 0f;
        Rect view;
        scroll.Measuring = true;
        try { view = FrameOf(viewport, screen, out _).CanvasRect; }
        finally { scroll.Measuring = false; }
        Rect content = unscrolled.CanvasRect;
        float range = MathF.Max(0f, content.Height - view.Height);
        float position = Math.Clamp(scroll.verticalNormalizedPosition, 0f, 1f);
        float top = view.YMax + (1f - position) * range;
        return (top - content.YMax) / parent.B.Y;
    }

    /// <summary>Orders two transforms as a depth-first walk of the scene meets them.</summary>
    internal static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is an ancestor of the other: the ancestor comes first.
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        // Whichever of the two siblings comes first: one pass that stops there, not an index search for each.
        if (x.Parent is { } parent)
        {
            var children = parent.ChildList;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] == x) return -1;
                if (children[i] == y) return 1;
            }
            return 0;
        }
        if (x.Object.Scene?.RootObjects is not { } roots) return 0;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] == x.Object) return -1;
            if (roots[i] == y.Object) return 1;
        }
        return 0;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
