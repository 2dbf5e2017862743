using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Timeline;

/// <summary>
/// Advances a scene's enabled timelines once a frame, first among the engine systems, so a tween
/// that a signal starts advances in the same frame. Main thread.
/// </summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Timeline)]
internal sealed class TimelineSystem : ComponentSystem<TimelineDirector>
{
    public TimelineSystem(Scene scene) { }

    protected override void Advance(TimelineDirector director, float deltaTime) => director.Advance(deltaTime);
}
