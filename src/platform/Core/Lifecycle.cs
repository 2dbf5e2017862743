namespace Roadsmith.Platform.Core;

/// <summary>
/// Runs component hooks in the engine's order: creation, enabling, first starts, the three kinds of
/// update, disabling and deferred destruction. One per game context; main thread only.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameContext _context;
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<(Type Type, string Hook), int> _failures = new();

    public Lifecycle(GameContext context)
    {
        _context = context;
        Physics = new UpdateList(UpdateKind.Physics);
        Frame = new UpdateList(UpdateKind.Frame);
        AfterFrame = new UpdateList(UpdateKind.AfterFrame);
    }

    public UpdateList Physics { get; }
    public UpdateList Frame { get; }
    public UpdateList AfterFrame { get; }

    /// <summary>How many hook failures have been caught in all, printed or not.</summary>
    public int FailureCount { get; private set; }

    /// <summary>Components created so far, in every scene: an object that comes alive for the first time makes its components' state.</summary>
    public int CreatedCount { get; private set; }

    public void Create(Component c)
    {
        if ((c.Flags & (ComponentFlags.Created | ComponentFlags.Destroyed)) != 0) return;
        c.Flags |= ComponentFlags.Created;
        CreatedCount++;
        _context.Watch.In(c, nameof(Component.OnCreate));
        try { c.OnCreate(); }
        catch (Exception e) { Report(c, nameof(Component.OnCreate), e); }
    }

    /// <summary>Brings the component's live state in line with its switch and its object's activity.</summary>
    public void ApplyEnabled(Component c)
    {
        bool shouldLive = c.Enabled && c.IsCreated && !c.IsDestroyed && c.Object.ActiveInHierarchy && c.Object.Scene is { IsRunning: true };
        bool live = (c.Flags & ComponentFlags.Live) != 0;
        if (shouldLive == live) return;
        if (shouldLive)
        {
            c.Flags |= ComponentFlags.Live;
            _context.Watch.In(c, nameof(Component.OnEnable));
            try { c.OnEnable(); }
            catch (Exception e) { Report(c, nameof(Component.OnEnable), e); }
            if ((c.Flags & ComponentFlags.Live) == 0) return;
            if (c.IsStarted) AddToLists(c);
            else if ((c.Flags & ComponentFlags.PendingStart) == 0)
            {
                c.Flags |= ComponentFlags.PendingStart;
                _pendingStarts.Add(c);
            }
        }
        else
        {
            c.Flags &= ~ComponentFlags.Live;
            RemoveFromLists(c);
            _context.Watch.In(c, nameof(Component.OnDisable));
            try { c.OnDisable(); }
            catch (Exception e) { Report(c, nameof(Component.OnDisable), e); }
        }
    }

    /// <summary>An object became active in the hierarchy: create what was never created, enable what is switched on.</summary>
    public void Activate(SceneObject root)
    {
        if (!root.ActiveSelf) return;
        int from = Snapshot(root);
        try
        {
            for (int i = from; i < _components.Count; i++)
            {
                if (!root.ActiveInHierarchy) return;
                var c = _components[i];
                Create(c);
                ApplyEnabled(c);
            }
            int childFrom = SnapshotChildren(root);
            try
            {
                for (int i = childFrom; i < _children.Count; i++) Activate(_children[i].Object);
            }
            finally { _children.RemoveRange(childFrom, _children.Count - childFrom); }
        }
        finally { _components.RemoveRange(from, _components.Count - from); }
    }

    /// <summary>An object left the active hierarchy: disable its live components and end their routines.</summary>
    public void Deactivate(SceneObject root)
    {
        int from = Snapshot(root);
        try
        {
            for (int i = from; i < _components.Count; i++)
            {
                var c = _components[i];
                ApplyEnabled(c);
                _context.Routines.StopAll(c);
            }
            int childFrom = SnapshotChildren(root);
            try
            {
                for (int i = childFrom; i < _children.Count; i++) Deactivate(_children[i].Object);
            }
            finally { _children.RemoveRange(childFrom, _children.Count - childFrom); }
        }
        finally { _components.RemoveRange(from, _components.Count - from); }
    }

    // Components and children as they were when (de)activation reached an object: hooks may add or
    // remove some meanwhile. One list each, used as a stack, so that a hook that (de)activates another
    // object nests inside it; no array is made per object.
    private readonly List<Component> _components = new();
    private readonly List<Transform> _children = new();

    private int Snapshot(SceneObject root)
    {
        int from = _components.Count;
        _components.AddRange(root.ComponentList);
        return from;
    }

    private int SnapshotChildren(SceneObject root)
    {
        int from = _children.Count;
        _children.AddRange(root.Transform.ChildList);
        return from;
    }

    public void OnComponentAdded(SceneObject obj, Component c)
    {
        var scene = obj.Scene;
        if (scene is null || !scene.IsRunning) return;
        scene.Services.InjectInto(c, scene.File.Length > 0 ? scene.File : scene.Name);
        if (!obj.ActiveInHierarchy) return;
        Create(c);
        ApplyEnabled(c);
    }

    /// <summary>Runs first starts that are due; components enabled by a start run theirs in the same call.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var c in _startBatch)
            {
                c.Flags &= ~ComponentFlags.PendingStart;
                if ((c.Flags & ComponentFlags.Live) == 0 || c.IsStarted) continue;
                c.Flags |= ComponentFlags.Started;
                _context.Watch.In(c, nameof(Component.OnStart));
                try { c.OnStart(); }
                catch (Exception e) { Report(c, nameof(Component.OnStart), e); }
                if ((c.Flags & ComponentFlags.Live) != 0) AddToLists(c);
            }
            _startBatch.Clear();
        }
    }

    public void RunPhysicsUpdates()
    {
        var list = Physics;
        int n = list.Count;
        var watch = _context.Watch;
        watch.InLoop(list, nameof(Component.OnPhysicsStep));
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null) continue;
            watch.At(i);
            try { c.OnPhysicsStep(); }
            catch (Exception e) { Report(c, nameof(Component.OnPhysicsStep), e); }
        }
        watch.EndLoop();
    }

    public void RunFrameUpdates()
    {
        var list = Frame;
        int n = list.Count;
        var watch = _context.Watch;
        watch.InLoop(list, nameof(Component.OnFrame));
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null) continue;
            watch.At(i);
            try { c.OnFrame(); }
            catch (Exception e) { Report(c, nameof(Component.OnFrame), e); }
        }
        watch.EndLoop();
    }

    public void RunAfterFrameUpdates()
    {
        var list = AfterFrame;
        int n = list.Count;
        var watch = _context.Watch;
        watch.InLoop(list, nameof(Component.OnAfterFrame));
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null) continue;
            watch.At(i);
            try { c.OnAfterFrame(); }
            catch (Exception e) { Report(c, nameof(Component.OnAfterFrame), e); }
        }
        watch.EndLoop();
    }

    public void CompactLists()
    {
        Physics.Compact();
        Frame.Compact();
        AfterFrame.Compact();
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyPending || obj.IsDestroyed) return;
        MarkPending(obj);
        _destroyObjects.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    public bool HasPendingDestroys => _destroyObjects.Count > 0 || _destroyComponents.Count > 0;

    /// <summary>Carries out the destroys asked for during the phase that just ended.</summary>
    public void ProcessDestroys()
    {
        while (HasPendingDestroys)
        {
            // The asks move to a stack of their own first: hooks may ask for more, or (a scene
            // change) carry out destroys themselves, meanwhile.
            if (_destroyComponents.Count > 0)
            {
                int from = _destroyingComponents.Count;
                _destroyingComponents.AddRange(_destroyComponents);
                _destroyComponents.Clear();
                try
                {
                    for (int i = from; i < _destroyingComponents.Count; i++) DestroyNow(_destroyingComponents[i]);
                }
                finally { _destroyingComponents.RemoveRange(from, _destroyingComponents.Count - from); }
            }
            if (_destroyObjects.Count > 0)
            {
                int from = _destroyingObjects.Count;
                _destroyingObjects.AddRange(_destroyObjects);
                _destroyObjects.Clear();
                try
                {
                    for (int i = from; i < _destroyingObjects.Count; i++) DestroyNow(_destroyingObjects[i]);
                }
                finally { _destroyingObjects.RemoveRange(from, _destroyingObjects.Count - from); }
            }
        }
    }

    private readonly List<Component> _destroyingComponents = new();
    private readonly List<SceneObject> _destroyingObjects = new();

    /// <summary>Destroys an object tree at once: used for scene unloads and deferred destroys.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children and components as they were, on the (de)activation stacks: hooks may change them.
        int childFrom = SnapshotChildren(obj);
        try
        {
            for (int i = childFrom; i < _children.Count; i++) DestroyNow(_children[i].Object);
        }
        finally { _children.RemoveRange(childFrom, _children.Count - childFrom); }
        int from = Snapshot(obj);
        try
        {
            for (int i = from; i < _components.Count; i++) DestroyComponentState(_components[i]);
        }
        finally { _components.RemoveRange(from, _components.Count - from); }
        obj.IsDestroyed = true;
        obj.IsDestroyPending = true;
        var scene = obj.Scene;
        if (obj.Transform.Parent is null) scene?.DetachRoot(obj);
        obj.Transform.DetachFromParentForDestroy();
        scene?.Unregister(obj);
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentState(c);
        c.Object.RemoveComponent(c);
        c.Object.Scene?.Unregister(c);
    }

    private void DestroyComponentState(Component c)
    {
        if (c.IsDestroyed) return;

        if ((c.Flags & ComponentFlags.Live) != 0)
        {
            c.Flags &= ~ComponentFlags.Live;
            RemoveFromLists(c);
            _context.Watch.In(c, nameof(Component.OnDisable));
            try { c.OnDisable(); }
            catch (Exception e) { Report(c, nameof(Component.OnDisable), e); }
        }
        _context.Routines.StopAll(c);
        bool created = c.IsCreated;
        c.Flags |= ComponentFlags.Destroyed;
        if (created)
        {
            _context.Watch.In(c, nameof(Component.OnDestroy));
            try { c.OnDestroy(); }
            catch (Exception e) { Report(c, nameof(Component.OnDestroy), e); }
        }
    }

    public void ClearPending()
    {
        _pendingStarts.Clear();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
    }

    /// <summary>
    /// Logs a failure of a component's code: the first of each component type and hook in full, then
    /// a count at the 10th, 100th, 1000th... failure, so a throwing component cloned every frame does
    /// not flood the log with one line per clone.
    /// </summary>
    public void Report(Component c, string hook, Exception e)
    {
        FailureCount++;
        var key = (c.GetType(), hook);
        _failures.TryGetValue(key, out int seen);
        int count = seen + 1;
        _failures[key] = count;
        string where = c.Object is null ? "(no object)" : c.Object.Path;
        if (seen == 0)
            _context.Log.Error($"{hook} of {c.GetType().Name} on '{where}' failed: {e.GetType().Name}: {OneLine(e.Message)}{FirstFrame(e)}", "engine");
        else if (IsPowerOfTen(count))
            _context.Log.Error($"{hook} of {c.GetType().Name} has failed {count} times so far (the last on '{where}': {e.GetType().Name}: {OneLine(e.Message)}).", "engine");
    }

    /// <summary>One line naming how many hooks failed and where most often, or null when none did.</summary>
    public string? FailureSummary()
    {
        if (FailureCount == 0) return null;
        var top = _failures.OrderByDescending(p => p.Value).ThenBy(p => p.Key.Item1.Name, StringComparer.Ordinal).ThenBy(p => p.Key.Item2, StringComparer.Ordinal)
            .Take(3).Select(p => $"{p.Key.Item2} of {p.Key.Item1.Name} x{p.Value}");
        string more = _failures.Count > 3 ? $", and {_failures.Count - 3} more" : "";
        return $"{FailureCount} component hook{(FailureCount == 1 ? "" : "s")} failed ({string.Join(", ", top)}{more}).";
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static string FirstFrame(Exception e)
    {
        var trace = e.StackTrace;
        if (string.IsNullOrEmpty(trace)) return "";
        int nl = trace.IndexOf('\n');
        return " (" + (nl < 0 ? trace : trace[..nl]).Trim() + ")";
    }

    private void AddToLists(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasPhysicsStep) Physics.Add(c);
        if (info.HasFrame) Frame.Add(c);
        if (info.HasAfterFrame) AfterFrame.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        Physics.Remove(c);
        Frame.Remove(c);
        AfterFrame.Remove(c);
    }

    private static void MarkPending(SceneObject obj)
    {
        obj.IsDestroyPending = true;
        foreach (var child in obj.Transform.ChildList) MarkPending(child.Object);
    }
}
