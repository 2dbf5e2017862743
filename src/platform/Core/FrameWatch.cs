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
    private Component? _component;
    private EngineSystem? _system;
    private string _hook = "";

    /// <summary>Frames and scene loads finished so far; any thread.</summary>
    public int Finished => Volatile.Read(ref _finished);

    /// <summary>True while a frame or a scene load runs; any thread.</summary>
    public bool Busy => Volatile.Read(ref _depth) > 0;

    internal void Enter()
    {
        if (_depth == 0) (_component, _system, _hook) = (null, null, "");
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
        _component = component;
        _system = null;
        _hook = hook;
    }

    /// <summary>The main thread is about to run <paramref name="hook"/> of an engine system.</summary>
    internal void In(EngineSystem system, string hook)
    {
        _system = system;
        _component = null;
        _hook = hook;
    }

    /// <summary>
    /// Names the place entered last: "OnFrame of Spinner on 'level/pile'", or "PhysicsStep of PhysicsWorld";
    /// from another thread while the main thread stands still there.
    /// </summary>
    public string Describe()
    {
        try
        {
            string hook = _hook;
            if (_component is { } c) return $"{hook} of {c.GetType().Name} on '{c.Object.Path}'";
            if (_system is { } s) return $"{hook} of {s.GetType().Name}";
            return "the engine, between hooks";
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or IndexOutOfRangeException)
        {
            // The main thread moved on while this was read.
            return "a hook that just ended";
        }
    }
}
