using System.Collections;

namespace Roadsmith.Platform.Core;

/// <summary>
/// Steps timed routines. A routine runs its first step when started; after that it resumes in the
/// routine phase of a later frame (or after a later physics step) once its wait is over.
/// </summary>
internal sealed class RoutineScheduler(GameContext context)
{
    private const double TimeEpsilon = 1e-6;
    // Room for a level's routines, so that the first starts in play do not grow the list.
    private readonly List<Routine> _routines = new(64);
    private bool _anyEnded;

    public int Count
    {
        get
        {
            Sweep();
            return _routines.Count;
        }
    }

    /// <summary>
    /// Starts <paramref name="body"/>. A handle of the same owner in <paramref name="reuse"/> is stopped
    /// and runs the body instead of a new handle, so a routine started again and again allocates nothing.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine r;
        if (reuse is not null && reuse.Owner == owner && reuse.BelongsTo(this))
        {
            reuse.Stop();
            reuse.Rewind(body);
            r = reuse;
        }
        else r = new Routine(this, owner, body);
        Misuse.IfDestroyed(owner, "A routine was started on");
        if (owner.IsDestroyed || owner.Object.IsDestroyed)
        {
            r.IsRunning = false;
            return r;
        }
        owner.Flags |= ComponentFlags.HadRoutine;
        r.Slot = _routines.Count;
        _routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>A handle of <paramref name="owner"/> that runs nothing yet, for <see cref="Start"/> to reuse.</summary>
    public Routine Idle(Component owner) => new(this, owner, null) { IsRunning = false };

    public void StopAll(Component owner)
    {
        if ((owner.Flags & ComponentFlags.HadRoutine) == 0) return;
        foreach (var r in _routines)
            if (r.Owner == owner && r.IsRunning) r.Stop();
    }

    public void StopAllRoutines()
    {
        foreach (var r in _routines)
        {
            r.Stop();
            r.Slot = -1;
        }
        _routines.Clear();
    }

    internal void MarkEnded() => _anyEnded = true;

    /// <summary>The routine phase of a frame: resume frame, time and condition waits that are over.</summary>
    public void ResumeFrame()
    {
        int frame = context.Time.FrameCount;
        double now = context.Time.TimeAsDouble;
        int n = _routines.Count;
        context.Watch.InLoop(_routines);
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Slot != i || !r.IsRunning || r.YieldFrame >= frame) continue;
            context.Watch.At(i);
            bool due = r.Wait switch
            {
                RoutineWait.Frame => true,
                RoutineWait.Seconds => now + TimeEpsilon >= r.WaitUntilTime,
                RoutineWait.Condition => Check(r),
                RoutineWait.Routine => r.WaitRoutine is not { IsRunning: true },
                _ => false,
            };
            if (due) Step(r);
        }
        context.Watch.EndLoop();
        Sweep();
    }

    /// <summary>Right after a physics step: resume routines that wait for it.</summary>
    public void ResumePhysics()
    {
        int n = _routines.Count;
        context.Watch.InLoop(_routines);
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Slot != i || !r.IsRunning || r.Wait != RoutineWait.PhysicsStep) continue;
            context.Watch.At(i);
            Step(r);
        }
        context.Watch.EndLoop();
        Sweep();
    }

    private bool Check(Routine r)
    {
        try { return r.WaitCondition!(); }
        catch (Exception e)
        {
            context.Lifecycle.Report(r.Owner, "routine", e);
            r.Stop();
            return false;
        }
    }

    private void Step(Routine r)
    {
        // A step may start its own handle again: the new run has then taken its first step already.
        int run = r.Run;
        while (r.IsRunning)
        {
            var top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                context.Lifecycle.Report(r.Owner, "routine", e);
                if (r.Run == run) r.Stop();
                return;
            }
            if (!r.IsRunning || r.Run != run) return;
            if (!moved)
            {
                if (!r.Pop())
                {
                    r.Stop();
                    return;
                }
                continue;
            }
            r.YieldFrame = context.Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Wait = RoutineWait.Frame;
                    return;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.Seconds;
                    r.WaitUntilTime = context.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForPhysicsStep:
                    r.Wait = RoutineWait.PhysicsStep;
                    return;
                case WaitUntil u:
                    r.Wait = RoutineWait.Condition;
                    r.WaitCondition = u.Condition;
                    if (Check(r)) continue;
                    return;
                case Routine other:
                    r.Wait = RoutineWait.Routine;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case var unknown:
                    context.Lifecycle.Report(r.Owner, "routine",
                        new InvalidOperationException($"a routine yielded {unknown.GetType().Name}, which is not something a routine can wait for"));
                    r.Stop();
                    return;
            }
        }
    }

    private void Sweep()
    {
        if (!_anyEnded) return;
        // Drops ended routines and the old places of restarted ones, keeping the order.
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Slot != i) continue;
            if (!r.IsRunning)
            {
                r.Slot = -1;
                continue;
            }
            r.Slot = kept;
            _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        _anyEnded = false;
    }
}
