using System.Collections;

namespace Roadsmith.Platform.Core;

/// <summary>
/// A routine body made once and started again and again (a zone's hand-over loop, say), so that a
/// start allocates nothing: it waits <see cref="Wait"/> between steps, and a step returning false ends
/// it. Start it with <see cref="Component.RestartRoutine"/> after <see cref="Restart"/>; one run at a time.
/// </summary>
public sealed class RoutineLoop(Func<bool> step, bool stepFirst = false) : IEnumerator
{
    private bool _started;

    /// <summary>The wait between steps; its time is set by <see cref="Restart"/>.</summary>
    public WaitForSeconds Wait { get; } = new(0f);

    public object Current => Wait;

    /// <summary>Rewinds the loop to its start, with <paramref name="seconds"/> between steps.</summary>
    public RoutineLoop Restart(float seconds)
    {
        Wait.Seconds = seconds;
        _started = false;
        return this;
    }

    public bool MoveNext()
    {
        if (!_started)
        {
            _started = true;
            if (!stepFirst) return true;
        }
        return step();
    }

    public void Reset() => _started = false;
}
