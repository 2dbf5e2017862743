using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// The screen canvases' trees flattened for presses: only objects that hold, or lie above, an Image,
/// TextLabel or Button, in drawing order. Built again when the canvases or their order change, or when
/// an object a press reaches has gained or lost a component or a child, or moved; what changes without
/// notice (activity, enabling, raycastTarget, group flags, rects) is read at press time. Main thread.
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
        // The node as built, checked whenever a press reaches it, and the objects of its subtrees
        // that hold nothing to press (in _watched), checked when a press goes below it.
        public Watched Self;
        public int QuietStart;
        public int QuietEnd;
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
    // Whether each canvas was a root: one nested in another becomes a root when moved out of it, maybe
    // from under a hidden panel that no press reaches. A root that stops being one is skipped at press time.
    private readonly List<bool> _builtRoots = new();
    // World canvases take no presses, so their trees (price tags over the level) are left out.
    private readonly List<bool> _builtWorld = new();
    // The tree being built, depth first: each object as watched, where its subtree ends, whether it holds a target.
    private Watched[] _scratch = new Watched[64];
    private int[] _scratchEnds = new int[64];
    private bool[] _scratchHolds = new bool[64];
    private int _scratchCount;
    private bool _built;

    /// <summary>Times the plan was rebuilt; lets tests see that steady presses reuse it.</summary>
    public int Builds { get; private set; }

    /// <summary>The last raycast target in drawing order whose rect holds the point, on screen canvases only.</summary>
    public SceneObject? Hit(UIRegistry registry, Vector2 screen, Vector2 point)
    {
        var canvases = registry.Sorted();
        if (!IsCurrent(canvases)) Build(canvases);
        bool groupsReopen = registry.AnyGroupIgnoresParents();
        if (TryHit(screen, point, groupsReopen, out var hit)) return hit;
        // A part of the trees the press reached has changed: build again and press again.
        Build(canvases);
        return TryHit(screen, point, groupsReopen, out hit) ? hit : registry.Walker.Hit(registry, screen, point);
    }

    /// <summary>False when the press reached an object whose components, children or place differ from the plan's.</summary>
    private bool TryHit(Vector2 screen, Vector2 point, bool groupsReopen, out SceneObject? hit)
    {
        hit = null;
        var nodes = _nodes;
        var states = _states;
        UIRoot root = default;
        int i = 0;
        while (i < _count)
        {
            ref var n = ref nodes[i];
            ref var s = ref states[i];
            var obj = n.Obj;
            if (!Unchanged(n.Self)) return false;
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
            for (int q = n.QuietStart; q < n.QuietEnd; q++)
                if (!Unchanged(_watched[q])) return false;
            var output = root.ToOutput(s.Frame.CanvasRect);
            if (target && s.Groups.Blocks && output.Contains(point) && (!s.HasClip || s.Clip.Contains(point))) hit = obj;
            if (n.Rect?.ClipsFor is not null)
            {
                s.Clip = s.HasClip ? s.Clip.Intersect(output) : output;
                s.HasClip = true;
            }
            i++;
        }
        return true;
    }

    private bool IsCurrent(List<Canvas> canvases)
    {
        if (!_built || _builtFrom != canvases || _builtOrder.Count != canvases.Count) return false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!ReferenceEquals(_builtOrder[i], canvas) || (canvas.mode == CanvasMode.World) != _builtWorld[i]) return false;
            if (!_builtRoots[i] && canvas.IsRoot) return false;
        }
        return true;
    }

    // The scene's own hierarchy version moves with every object made anywhere (cars, coins), so the
    // plan checks only the objects a press reaches: their components, children and place under their parent.
    private static bool Unchanged(in Watched w)
    {
        var t = w.Transform;
        if (t.Object.ComponentsVersion != w.ComponentsVersion || t.ChildCount != w.ChildCount) return false;
        return w.Parent is not { } parent || (t.Parent == parent && parent.GetChild(w.SiblingIndex) == t);
    }

    private void Build(List<Canvas> canvases)
    {
        _count = 0;
        _partCount = 0;
        _watchedCount = 0;
        _builtOrder.Clear();
        _builtRoots.Clear();
        _builtWorld.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            bool isRoot = canvas.IsRoot, isWorld = canvas.mode == CanvasMode.World;
            _builtOrder.Add(canvas);
            _builtRoots.Add(isRoot);
            _builtWorld.Add(isWorld);
            if (!isRoot || isWorld) continue;
            _scratchCount = 0;
            Scan(canvas.Transform, null, 0);
            Add(0, -1, canvas);
        }
        _builtFrom = canvases;
        _built = true;
        Builds++;
    }

    /// <summary>Lists the subtree in _scratch, depth first, marking each entry whose subtree holds an Image, TextLabel or Button.</summary>
    private bool Scan(Transform t, Transform? parent, int siblingIndex)
    {
        int index = _scratchCount;
        if (_scratchCount == _scratch.Length)
        {
            Array.Resize(ref _scratch, _scratchCount * 2);
            Array.Resize(ref _scratchEnds, _scratchCount * 2);
            Array.Resize(ref _scratchHolds, _scratchCount * 2);
        }
        _scratch[index] = WatchOf(t, parent, siblingIndex);
        _scratchCount++;
        bool holds = false;
        var comps = t.Object.Components;
        for (int c = 0; c < comps.Count && !holds; c++)
            holds = comps[c] is Button or Image or TextLabel;
        for (int c = 0; c < t.ChildCount; c++)
            holds |= Scan(t.GetChild(c), t, c);
        _scratchEnds[index] = _scratchCount;
        _scratchHolds[index] = holds;
        return holds;
    }

    /// <summary>Adds the scanned object at <paramref name="at"/> and those of its subtrees that hold something to press; the rest are only watched.</summary>
    private void Add(int at, int parent, Canvas? root)
    {
        int index = _count;
        if (_count == _nodes.Length)
        {
            Array.Resize(ref _nodes, _count * 2);
            Array.Resize(ref _states, _count * 2);
        }
        _count++;
        var self = _scratch[at];
        var obj = self.Transform.Object;
        UIRect? rect = null;
        int partsStart = _partCount;
        var comps = obj.Components;
        for (int c = 0; c < comps.Count; c++)
        {
            var comp = comps[c];
            switch (comp)
            {
                case UIRect r: rect ??= r; break;
                case CanvasGroup or Button or Image or TextLabel: AddPart(comp); break;
            }
        }
        int quietStart = _watchedCount;
        int end = _scratchEnds[at];
        for (int child = at + 1; child < end; child = _scratchEnds[child])
        {
            if (_scratchHolds[child]) continue;
            int count = _scratchEnds[child] - child;
            while (_watchedCount + count > _watched.Length) Array.Resize(ref _watched, _watched.Length * 2);
            Array.Copy(_scratch, child, _watched, _watchedCount, count);
            _watchedCount += count;
        }
        _nodes[index] = new Node
        {
            Obj = obj, Rect = rect, Root = root, Parent = parent, PartsStart = partsStart, PartsEnd = _partCount,
            Self = self, QuietStart = quietStart, QuietEnd = _watchedCount,
        };
        for (int child = at + 1; child < end; child = _scratchEnds[child])
            if (_scratchHolds[child]) Add(child, index, null);
        _nodes[index].End = _count;
    }

    private static Watched WatchOf(Transform t, Transform? parent, int siblingIndex) => new()
    {
        Transform = t,
        Parent = parent,
        SiblingIndex = siblingIndex,
        ChildCount = t.ChildCount,
        ComponentsVersion = t.Object.ComponentsVersion,
    };

    private void AddPart(Component part)
    {
        if (_partCount == _parts.Length) Array.Resize(ref _parts, _partCount * 2);
        _parts[_partCount++] = part;
    }
}
