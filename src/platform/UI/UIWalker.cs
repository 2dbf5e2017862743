/*
 * Each walk is a depth-first pass in which a parent comes before its children, so whatever is
 * visited later lies on top. Collect and Hit set the mode and then share Walk, which prepares the
 * root frame of each root canvas and hands it to the recursive Visit. Visit works out an object's
 * frame, group state and clip, then either records it as the hit or has Emit append its draw
 * items. Mode, root and results sit in fields for the length of one walk, so a walk must not start
 * inside another. What varies per branch travels as arguments instead.
 */
using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// Walks a scene's canvases in drawing order with layout frames, group state and scroll clips, to
/// list draw items or find what a press hits. One per scene and reused, so a walk allocates nothing.
/// </summary>
internal sealed class UIWalker
{
    /// <summary>
    /// The caller's list, held only while Collect runs. Emit and its helpers rely on it being set,
    /// and Hit never reaches them.
    /// </summary>
    private List<UIDrawItem>? _items;
    private bool _hitMode;
    private Vector2 _point;
    private SceneObject? _hit;
    private Vector2 _screen;
    /// <summary>
    /// Replaced for each canvas before its Visit, so everything below reads the units and sort
    /// order of the canvas being walked.
    /// </summary>
    private UIRoot _root;
    private float _pointerScale;
    private bool _groupsReopen;

    /// <summary>
    /// Appends to the list without clearing it, so a caller reusing one list empties it first.
    /// </summary>
    public void Collect(UIRegistry registry, Vector2 screen, List<UIDrawItem> items)
    {
        _items = items;
        _hitMode = false;
        Walk(registry, screen);
        _items = null;
    }

    /// <summary>The last raycast target in drawing order whose rect holds the point, on screen canvases only.</summary>
    public SceneObject? Hit(UIRegistry registry, Vector2 screen, Vector2 point)
    {
        // There is no early exit: each later match overwrites the earlier one, so the topmost
        // target is what remains at the end.
        _hitMode = true;
        _point = point;
        _hit = null;
        Walk(registry, screen);
        var hit = _hit;
        // Cleared so that the reused walker does not keep holding a scene object after the walk.
        _hit = null;
        return hit;
    }

    private void Walk(UIRegistry registry, Vector2 screen)
    {
        _screen = screen;
        _groupsReopen = registry.AnyGroupIgnoresParents();
        var canvases = registry.Sorted();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas that is not a root is not started here. Where it sits below a root, Visit
            // reaches it as an ordinary child, and starting it here too would list it twice.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            var frame = UILayout.RootFrame(canvas, screen, out _root);
            // This test has to follow RootFrame, which fills in the root for this canvas.
            if (_hitMode && _root.IsWorld) continue;
            _pointerScale = _root.Scale;
            // Visit only adds groups from the canvas object downwards, so those above it are
            // gathered here. The default clip is ignored while the flag beside it is false.
            Visit(canvas.Object, frame, UILayout.GroupStateAbove(canvas.Object), default, false, true);
        }
    }

    private void Visit(SceneObject obj, in UIFrame parentFrame, UIGroupState above, Rect clip, bool hasClip, bool isRoot)
    {
        UIRect? rect = null;
        CanvasGroup? group = null;
        Button? button = null;
        bool target = false;
        var comps = obj.Components;
        // The first rect, active group and active button win. An active button is a target by
        // itself, while images and labels must ask for it with raycastTarget.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIRect r: rect ??= r; break;
                case CanvasGroup g when g.IsActiveAndEnabled: group ??= g; break;
                case Button b when b.IsActiveAndEnabled: button ??= b; target = true; break;
                case Image img when img.raycastTarget && img.IsActiveAndEnabled: target = true; break;
                case TextLabel label when label.raycastTarget && label.IsActiveAndEnabled: target = true; break;
            }
        }
        // A root's frame is already complete. An object without a UIRect takes its parent's frame,
        // so its graphics fill the parent's rect and its children are laid out against that too.
        var frame = isRoot || rect is null ? parentFrame : UILayout.ChildFrame(rect, parentFrame, _screen);
        var groups = group is null ? above : above.With(group);
        // Once the groups above stop presses (or hide everything), nothing below can be hit (or seen),
        // unless some group lower down ignores its parents.
        if (!_groupsReopen && (_hitMode ? !groups.Blocks : groups.Alpha <= 0f)) return;
        var output = _root.ToOutput(frame.CanvasRect);

        if (_hitMode)
        {
            // Records the object holding the target, not the button above it; UIPointer climbs the
            // parents from here to find that.
            if (target && groups.Blocks && output.Contains(_point) && (!hasClip || clip.Contains(_point))) _hit = obj;
        }
        else if (groups.Alpha > 0f)
        {
            Emit(comps, obj, button, frame, output, groups, clip, hasClip);
        }

        // Comes after the object's own test or drawing, so a viewport clips its descendants but
        // not itself. Nested viewports intersect: 0..300 and 200..500 leave 200..300.
        if (rect?.ClipsFor is not null && !_root.IsWorld)
        {
            clip = hasClip ? clip.Intersect(output) : output;
            hasClip = true;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            // ActiveSelf is enough because a child is reached only through parents that passed the
            // same test.
            if (child.ActiveSelf && !child.IsDestroyed) Visit(child, frame, groups, clip, hasClip, false);
        }
    }

    private void Emit(IReadOnlyList<Component> comps, SceneObject obj, Button? button, in UIFrame frame, Rect output, UIGroupState groups, Rect clip, bool hasClip)
    {
        var items = _items!;
        Color tint = Color.White;
        if (button != null)
        {
            // Disabled takes precedence over pressed, and a closed group disables the button as
            // well. The tint reaches the object's images, not its label.
            if (!button.interactable || !groups.Interactable) tint = button.disabledTint;
            else if (button.IsPressed) tint = button.pressedTint;
        }
        var rect = frame.CanvasRect;
        var world = _root.WorldQuad(rect);
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.IsActiveAndEnabled:
                {
                    var c = Multiply(img.color, tint);
                    // Image, tint and group alpha multiply: 0.8 with a tint of 0.5 in a group at
                    // 0.5 gives 0.2.
                    c = c with { A = c.A * groups.Alpha };
                    if (c.A <= 0f) break;
                    // The corner radius goes through both scales: 10 at a height scale of 0.5 and
                    // 2 pixels per unit becomes 10 pixels. Without a fill method the amount is 1
                    // whatever fillAmount holds.
                    items.Add(new UIDrawItem
                    {
                        Kind = UIDrawKind.Image,
                        Object = obj,
                        IsWorld = _root.IsWorld,
                        OnTop = _root.OnTop,
                        SortOrder = _root.SortOrder,
                        Rect = output,
                        WorldTransform = world,
                        Clip = clip,
                        HasClip = hasClip,
                        Color = c,
                        Alpha = groups.Alpha,
                        Shape = img.shape,
                        CornerRadius = _root.ToOutputLength(img.cornerRadius * frame.HeightScale),
                        Sprite = img.sprite,
                        FillMethod = img.fillMethod,
                        FillAmount = img.fillMethod == FillMethod.None ? 1f : Math.Clamp(img.fillAmount, 0f, 1f),
                        FillOrigin = img.fillOrigin,
                        FillClockwise = img.fillClockwise,
                    });
                    break;
                }
                case TextLabel label when label.IsActiveAndEnabled:
                {
                    var c = label.color with { A = label.color.A * groups.Alpha };
                    var shown = label.Shown;
                    if (c.A <= 0f || shown.IsEmpty) break;
                    items.Add(new UIDrawItem
                    {
                        Kind = UIDrawKind.Text,
                        Object = obj,
                        IsWorld = _root.IsWorld,
                        OnTop = _root.OnTop,
                        SortOrder = _root.SortOrder,
                        Rect = output,
                        WorldTransform = world,
                        Clip = clip,
                        HasClip = hasClip,
                        Color = c,
                        Alpha = groups.Alpha,
                        FillAmount = 1f,
                        Text = shown,
                        FontSize = _root.ToOutputLength(label.fontSize * frame.HeightScale),
                        Alignment = label.alignment,
                        Bold = label.bold,
                    });
                    break;
                }
                // The circles are worked out from the window-pixel rect and the canvas scale, so
                // world canvases get none.
                case Joystick stick when stick.IsActiveAndEnabled && stick.IsVisible && !_root.IsWorld:
                    stick.GetCircles(output, _pointerScale, out var origin, out var knob, out float baseRadius, out float knobRadius);
                    AddCircle(UIDrawKind.JoystickBase, obj, origin, baseRadius, stick.baseColor, groups.Alpha, clip, hasClip);
                    AddCircle(UIDrawKind.JoystickKnob, obj, knob, knobRadius, stick.knobColor, groups.Alpha, clip, hasClip);
                    break;
            }
        }
        // Added after the loop, so the ring lies over the object's own graphics, though its
        // children still draw over it.
        if (button is { Focused: true } && !_root.IsWorld && groups.Alpha > 0f) AddFocusRing(comps, obj, frame, output, groups.Alpha, clip, hasClip);
    }

    // Round the focused button, a little outside its rect, with the corners of its first image.
    private void AddFocusRing(IReadOnlyList<Component> comps, SceneObject obj, in UIFrame frame, Rect output, float alpha, Rect clip, bool hasClip)
    {
        // In window pixels and not scaled with the canvas: a 100 by 40 rect gets a 112 by 52 ring.
        const float Outset = 6f;
        float corner = 0f;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image img && img.IsActiveAndEnabled)
            {
                // Only the first active image counts. Any shape but a rounded rect gives 0, which
                // leaves the ring a corner of just the outset; a 10 pixel corner gives 16.
                corner = img.shape == ImageShape.RoundedRect ? _root.ToOutputLength(img.cornerRadius * frame.HeightScale) : 0f;
                break;
            }
        _items!.Add(new UIDrawItem
        {
            Kind = UIDrawKind.FocusRing,
            Object = obj,
            SortOrder = _root.SortOrder,
            Rect = new Rect(output.X - Outset, output.Y - Outset, output.Width + 2f * Outset, output.Height + 2f * Outset),
            WorldTransform = Matrix4x4.Identity,
            Clip = clip,
            HasClip = hasClip,
            Color = FocusColor with { A = alpha },
            Alpha = alpha,
            Shape = ImageShape.RoundedRect,
            CornerRadius = corner + Outset,
            FillAmount = 1f,
        });
    }

    private static readonly Color FocusColor = new(1f, 0.85f, 0.2f, 1f);

    private void AddCircle(UIDrawKind kind, SceneObject obj, Vector2 centre, float radius, Color color, float alpha, Rect clip, bool hasClip)
    {
        var c = color with { A = color.A * alpha };
        if (c.A <= 0f) return;
        _items!.Add(new UIDrawItem
        {
            Kind = kind,
            Object = obj,
            SortOrder = _root.SortOrder,
            Rect = new Rect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f),
            WorldTransform = Matrix4x4.Identity,
            Clip = clip,
            HasClip = hasClip,
            Color = c,
            Alpha = alpha,
            Shape = ImageShape.Circle,
            FillAmount = 1f,
        });
    }

    /// <summary>
    /// Works channel by channel, so the white default tint leaves an image's colour unchanged.
    /// </summary>
    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
