using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Timeline;

/// <summary>
/// Advances a scene's enabled timelines once a frame, first among the engine systems, so a tween
/// that a signal starts advances in the same frame. Main thread.
/// </summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Timeline)]
internal sealed class TimelineSystem : EngineSystem
{
    private readonly List<TimelineDirector> _directors = new();
    private readonly List<TimelineDirector> _running = new();

    public TimelineSystem(Scene scene) { }

    public void Add(TimelineDirector d)
    {
        if (!_directors.Contains(d)) _directors.Add(d);
    }

    public void Remove(TimelineDirector d) => _directors.Remove(d);

    protected internal override void Frame(float deltaTime)
    {
        // A snapshot: a signal may switch timelines, its own included, on or off.
        _running.Clear();
        _running.AddRange(_directors);
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].IsActiveAndEnabled) _running[i].Advance(deltaTime);
        _running.Clear();
    }
}
