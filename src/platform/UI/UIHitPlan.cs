using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// The screen canvases' trees flattened for presses: only objects that hold, or lie above, an Image,
/// TextLabel or Button, in drawing order. Rebuilt when the canvases or their order change, or when an
/// object of their trees gains or loses a component or a child, or moves; what changes without notice (activity, enabling, raycastTarget, group
/// flags, rects) is read at press time, so a press answers as the full walk does. Main thread.
/// </summary>
internal sealed class UIHitPlan
{
    private struct Node
    {
        public SceneObject Obj;
        public UIRect? Rect;
        public Canvas? Root;
        public int Parent;
        public int End;
        // The node's groups and possible targets, in component order, in _parts.
        public int PartsStart;
        public int PartsEnd;
    }

    /// <summary>What an object of a plan's trees looked like when the plan was built.</summary>
    private struct Watched
    {
        public Transform Transform;
        // Null for a root canvas, whose place among its siblings the canvases' order already covers.
        public Transform? Parent;
        public int SiblingIndex;
        public int ChildCount;
        public int ComponentsVersion;
    }

    private struct State
    {
        public UIFrame Frame;
        public UIGroupState Groups;
        public Rect Clip;
        public bool HasClip;
    }

    private Node[] _nodes = new Node[64];
    private State[] _states = new State[64];
    private int _count;
    private Component[] _parts = new Component[64];
    private int _partCount;
    private Watched[] _watched = new Watched[64];
    private int _watchedCount;
    private List<Canvas>? _builtFrom;
    private readonly List<Canvas> _builtOrder = new();
    private bool _built;

    /// <summary>Times the plan was rebuilt; lets tests see that steady presses reuse it.</summary>
    public int Builds { get; private set; }

    /// <summary>The last raycast target in drawing order whose rect holds the point, on screen canvases only.</summary>
    public SceneObject? Hit(UIRegistry registry, Vector2 screen, Vector2 point)
    {
        var canvases = registry.Sorted();
        if (!IsCurrent(registry, canvases)) Build(registry, canvases);
        bool groupsReopen = registry.AnyGroupIgnoresParents();
        SceneObject? hit = null;
        var nodes = _nodes;
        var states = _states;
        UIRoot root = default;
        int i = 0;
        while (i < _count)
        {
            ref var n = ref nodes[i];
            ref var s = ref states[i];
            var obj = n.Obj;
            if (n.Root is { } canvas)
            {
                if (!canvas.IsActiveAndEnabled || !canvas.IsRoot || obj.IsDestroyed)
                {
                    i = n.End;
                    continue;
                }
                s.Frame = UILayout.RootFrame(canvas, screen, out root);
                if (root.IsWorld)
                {
                    i = n.End;
                    continue;
                }
                s.Groups = UILayout.GroupStateAbove(obj);
                s.Clip = default;
                s.HasClip = false;
            }
            else
            {
                if (!obj.ActiveSelf || obj.IsDestroyed)
                {
                    i = n.End;
                    continue;
                }
                ref var p = ref states[n.Parent];
                s.Frame = n.Rect is null ? p.Frame : UILayout.ChildFrame(n.Rect, p.Frame, screen);
                s.Groups = p.Groups;
                s.Clip = p.Clip;
                s.HasClip = p.HasClip;
            }

            bool target = false;
            if (n.PartsEnd != n.PartsStart)
            {
                CanvasGroup? group = null;
                var parts = _parts;
                for (int c = n.PartsStart; c < n.PartsEnd; c++)
                {
                    switch (parts[c])
                    {
                        case CanvasGroup g when g.IsActiveAndEnabled: group ??= g; break;
                        case Button b when b.IsActiveAndEnabled: target = true; break;
                        case Image img when img.raycastTarget && img.IsActiveAndEnabled: target = true; break;
                        case TextLabel label when label.raycastTarget && label.IsActiveAndEnabled: target = true; break;
                    }
                }
                if (group is not null) s.Groups = s.Groups.With(group);
            }
            // As in the walk: below groups that stop presses nothing can be hit, unless a lower group ignores its parents.
            if (!groupsReopen && !s.Groups.Blocks)
            {
                i = n.End;
                continue;
            }
            var output = root.ToOutput(s.Frame.CanvasRect);
            if (target && s.Groups.Blocks && output.Contains(point) && (!s.HasClip || s.Clip.Contains(point))) hit = obj;
            if (n.Rect?.ClipsFor is not null)
            {
                s.Clip = s.HasClip ? s.Clip.Intersect(output) : output;
                s.HasClip = true;
            }
            i++;
        }
        return hit;
    }

    private bool IsCurrent(UIRegistry registry, List<Canvas> canvases)
    {
        if (!_built || _builtFrom != canvases) return false;
        if (_builtOrder.Count != canvases.Count) return false;
        for (int i = 0; i < canvases.Count; i++)
            if (!ReferenceEquals(_builtOrder[i], canvases[i])) return false;
        // The scene's own hierarchy version moves with every object made anywhere (cars, coins), so the
        // plan checks only its own trees: each object's components, children and place under its parent.
        var watched = _watched;
        for (int i = 0; i < _watchedCount; i++)
        {
            ref var w = ref watched[i];
            var t = w.Transform;
            if (t.Object.ComponentsVersion != w.ComponentsVersion || t.ChildCount != w.ChildCount) return false;
            if (w.Parent is { } parent && (t.Parent != parent || parent.GetChild(w.SiblingIndex) != t)) return false;
        }
        return true;
    }

    private void Build(UIRegistry registry, List<Canvas> canvases)
    {
        _count = 0;
        _partCount = 0;
        _watchedCount = 0;
        _builtOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            _builtOrder.Add(canvas);
            // A canvas that is not a root now may become one only through a hierarchy change, which rebuilds.
            if (!canvas.IsRoot) continue;
            Add(canvas.Object, -1, canvas, 0);
        }
        _builtFrom = canvases;
        _built = true;
        Builds++;
    }

    /// <summary>Adds the object and its subtree; keeps it only when something in it could take a press.</summary>
    private bool Add(SceneObject obj, int parent, Canvas? root, int siblingIndex)
    {
        Watch(obj.Transform, parent >= 0 ? obj.Transform.Parent : null, siblingIndex);
        int index = _count;
        if (_count == _nodes.Length)
        {
            Array.Resize(ref _nodes, _count * 2);
            Array.Resize(ref _states, _count * 2);
        }
        _count++;
        UIRect? rect = null;
        bool hasTarget = false;
        int partsStart = _partCount;
        var comps = obj.Components;
        for (int c = 0; c < comps.Count; c++)
        {
            var comp = comps[c];
            switch (comp)
            {
                case UIRect r: rect ??= r; break;
                case CanvasGroup: AddPart(comp); break;
                case Button or Image or TextLabel: AddPart(comp); hasTarget = true; break;
            }
        }
        _nodes[index] = new Node { Obj = obj, Rect = rect, Root = root, Parent = parent, PartsStart = partsStart, PartsEnd = _partCount };
        bool keep = hasTarget;
        var t = obj.Transform;
        for (int c = 0; c < t.ChildCount; c++)
            keep |= Add(t.GetChild(c).Object, index, null, c);
        if (!keep && root is null)
        {
            _count = index;
            _partCount = partsStart;
            return false;
        }
        _nodes[index].End = _count;
        return true;
    }

    private void AddPart(Component part)
    {
        if (_partCount == _parts.Length) Array.Resize(ref _parts, _partCount * 2);
        _parts[_partCount++] = part;
    }

    private void Watch(Transform t, Transform? parent, int siblingIndex)
    {
        if (_watchedCount == _watched.Length) Array.Resize(ref _watched, _watchedCount * 2);
        _watched[_watchedCount++] = new Watched
        {
            Transform = t,
            Parent = parent,
            SiblingIndex = siblingIndex,
            ChildCount = t.ChildCount,
            ComponentsVersion = t.Object.ComponentsVersion,
        };
    }
}
