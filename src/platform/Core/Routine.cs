using System.Collections;

namespace Roadsmith.Platform.Core;

/// <summary>
/// A running timed routine. Keep it to stop the routine later; stopping one that has ended is harmless.
/// </summary>
public sealed class Routine
{
    // The body and, while it runs nested iterators, those above it. Most routines never nest, so
    // the list is made only when one does: a start then costs the handle alone.
    private IEnumerator? _body;
    private List<IEnumerator>? _nested;
    internal RoutineWait Wait;
    internal double WaitUntilTime;
    internal int YieldFrame;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator? body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _body = body;
    }

    /// <summary>
    /// Its place in the scheduler's list, -1 when not listed. A handle started again goes to the end, as a
    /// new routine would, so routines keep stepping in the order they started; its old place is skipped.
    /// </summary>
    internal int Slot = -1;

    /// <summary>Counts the runs of this handle, so that a step can tell it was started again meanwhile.</summary>
    internal int Run;

    internal bool BelongsTo(RoutineScheduler scheduler) => _scheduler == scheduler;

    /// <summary>Makes an ended or stopped handle run <paramref name="body"/> from the start.</summary>
    internal void Rewind(IEnumerator body)
    {
        Run++;
        _body = body;
        _nested?.Clear();
        Wait = RoutineWait.Frame;
        WaitUntilTime = 0;
        YieldFrame = 0;
        WaitCondition = null;
        WaitRoutine = null;
        IsRunning = true;
    }

    /// <summary>The iterator to step next: the innermost one running.</summary>
    internal IEnumerator Top => _nested is { Count: > 0 } n ? n[^1] : _body!;

    internal void Push(IEnumerator nested) => (_nested ??= new List<IEnumerator>(2)).Add(nested);

    /// <summary>Drops the innermost iterator, which has ended; false when that was the body itself.</summary>
    internal bool Pop()
    {
        if (_nested is { Count: > 0 } n)
        {
            n.RemoveAt(n.Count - 1);
            return true;
        }
        _body = null;
        return false;
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _body = null;
        _nested?.Clear();
        _scheduler.MarkEnded();
    }
}

internal enum RoutineWait { Frame, Seconds, PhysicsStep, Condition, Routine }

/// <summary>Yield to wait this many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Read when the wait is yielded, so one wait can be yielded again with another time.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield to resume right after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>Yield to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
