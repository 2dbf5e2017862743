using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.Timeline;

/// <summary>A moment on a timeline and the listeners it calls when playback passes it.</summary>
public sealed class TimelineSignal
{
    /// <summary>Seconds from the start of the timeline.</summary>
    public float time;
    public SceneEvent onSignal = new();
}
