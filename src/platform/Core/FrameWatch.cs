namespace Roadsmith.Platform.Core;

/// <summary>
/// Where the main thread is: inside a frame or a scene load or not, how many it has finished, and the
/// component hook (or engine system) it entered last. The main thread writes it as it goes, a few
/// stores a hook and nothing allocated; a watchdog on another thread reads it to tell a frame that
/// never ends and to name where it hangs. The reads from another thread are a glimpse, not a lock:
/// good enough to name a place the main thread has stopped in.
/// </summary>
public sealed class FrameWatch
{
    private int _depth;
    private int _finished;
    // What was entered last: a component, an engine system, or a list of components or routines run in
    // a loop with the place in it; a loop writes the list once and only the place per item, so the
    // watch costs a frame's hot loops an int store rather than a reference store and its write barrier.
    private object? _where;
    private int _index;
    private string _hook = "";
    // Inside a loop, what a hook sets off (an object enabled, a component created) is still that hook.
    private bool _loop;

    /// <summary>Frames, scene loads and unloads finished so far; any thread.</summary>
    public int Finished => Volatile.Read(ref _finished);

    /// <summary>True while a frame, a scene load or an unload runs; any thread.</summary>
    public bool Busy => Volatile.Read(ref _depth) > 0;

    internal void Enter()
    {
        if (_depth == 0) (_where, _hook, _loop) = (null, "", false);
        Volatile.Write(ref _depth, _depth + 1);
    }

    internal void Leave()
    {
        Volatile.Write(ref _depth, _depth - 1);
        if (_depth == 0) Volatile.Write(ref _finished, _finished + 1);
    }

    /// <summary>The main thread is about to run <paramref name="hook"/> of <paramref name="component"/>.</summary>
    internal void In(Component component, string hook)
    {
        if (!_loop) (_where, _hook) = (component, hook);
    }

    /// <summary>The main thread is about to run <paramref name="hook"/> of an engine system.</summary>
    internal void In(EngineSystem system, string hook)
    {
        if (!_loop) (_where, _hook) = (system, hook);
    }

    /// <summary>The main thread runs <paramref name="hook"/> of the components of <paramref name="list"/> in turn; <see cref="At"/> says which.</summary>
    internal void InLoop(UpdateList list, string hook) => (_where, _hook, _index, _loop) = (list, hook, 0, true);

    /// <summary>The main thread steps the routines of <paramref name="list"/> in turn; <see cref="At"/> says which.</summary>
    internal void InLoop(List<Routine> list) => (_where, _hook, _index, _loop) = (list, "a routine", 0, true);

    /// <summary>The loop begun by <see cref="InLoop(UpdateList, string)"/> is over.</summary>
    internal void EndLoop() => _loop = false;

    /// <summary>The place in the loop's list about to run.</summary>
    internal void At(int index) => _index = index;

    /// <summary>
    /// Names the place entered last: "OnFrame of Spinner on 'level/pile'", or "PhysicsStep of PhysicsWorld";
    /// from another thread while the main thread stands still there.
    /// </summary>
    public string Describe()
    {
        try
        {
            string hook = _hook;
            var where = _where switch
            {
                UpdateList list => list[_index],
                List<Routine> routines => routines[_index].Owner,
                var other => other,
            };
            if (where is Component c) return $"{hook} of {c.GetType().Name} on '{c.Object.Path}'";
            if (where is EngineSystem s) return $"{hook} of {s.GetType().Name}";
            return "the engine, between hooks";
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // The main thread moved on while this was read.
            return "a hook that just ended";
        }
    }
}
