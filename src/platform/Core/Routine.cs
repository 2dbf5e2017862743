using System.Collections;

namespace Roadsmith.Platform.Core;

/// <summary>
/// A running timed routine. Keep it to stop the routine later; stopping one that has ended is harmless.
/// </summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal RoutineWait Wait;
    internal double WaitUntilTime;
    internal int YieldFrame;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        Stack.Add(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
        _scheduler.MarkEnded();
    }
}

internal enum RoutineWait { Frame, Seconds, PhysicsStep, Condition, Routine }

/// <summary>Yield to wait this many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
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
