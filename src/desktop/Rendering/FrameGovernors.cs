using System.Diagnostics;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// The window's optional per-frame costs under their governors: the shadow map and edge smoothing stay
/// on while frames have room for them. Shadows give way first, so edge smoothing is judged on frames
/// without them once they are off. Call <see cref="AfterDrawing"/> once a frame, after the drawing and
/// before the swap (which may wait for the display). Main thread.
/// </summary>
public sealed class FrameGovernors
{
    private readonly SmoothingGovernor? _shadows, _smoothing;
    private readonly GameLog? _log;
    private long _lastGoverned;

    /// <param name="shadows">The shadow map's governor; null when the map is not governed.</param>
    /// <param name="smoothing">Edge smoothing's governor; null when it is not governed.</param>
    /// <param name="log">Where a change is told; null to keep quiet.</param>
    public FrameGovernors(SmoothingGovernor? shadows, SmoothingGovernor? smoothing, GameLog? log)
    {
        (_shadows, _smoothing, _log) = (shadows, smoothing, log);
    }

    /// <summary>Whether either cost is governed; without one, <see cref="AfterDrawing"/> need not be called.</summary>
    public bool Any => _shadows is not null || _smoothing is not null;

    /// <summary>Whether the shadow map is governed.</summary>
    public bool GovernsShadows => _shadows is not null;

    /// <summary>Whether edge smoothing is governed.</summary>
    public bool GovernsSmoothing => _smoothing is not null;

    /// <summary>Times the frame that began at <paramref name="frameStart"/> to the end of its drawing and switches what the governors decide on <paramref name="scene"/>.</summary>
    public void AfterDrawing(long frameStart, SceneRenderer scene)
    {
        if (!Any) return;
        EdgeSmoothing.Finish();
        long now = Stopwatch.GetTimestamp();
        double work = Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
        double elapsed = _lastGoverned == 0 ? work : Stopwatch.GetElapsedTime(_lastGoverned, now).TotalSeconds;
        _lastGoverned = now;
        if (_shadows is not null && _shadows.Frame(elapsed, work))
        {
            scene.Shadows = _shadows.On;
            _log?.Info(_shadows.On ? "Shadows back on: the frames have room for them"
                : $"Shadows off: frames ran past {SmoothingGovernor.High * 100:0} % of their time", "window");
        }
        if (_smoothing is null || !_smoothing.Frame(elapsed, work)) return;
        scene.SmoothEdges = _smoothing.On;
        _log?.Info(_smoothing.On ? "Edge smoothing back on: the frames have room for it"
            : $"Edge smoothing off: frames ran past {SmoothingGovernor.High * 100:0} % of their time", "window");
    }
}
