namespace Roadsmith.Platform.Core;

/// <summary>
/// The game clock. <see cref="DeltaTime"/> is the frame's scaled time, or the fixed physics step
/// while physics updates run. Written only by the frame loop.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds a physics step lasts.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Longest frame the loop accepts; longer frames are cut so physics cannot spiral.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private double _time;
    private double _unscaledTime;
    private float _frameDelta;

    /// <summary>Scaled seconds since the game began, advanced once per frame.</summary>
    public float Time => (float)_time;
    public double TimeAsDouble => _time;
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>The frame's scaled seconds; inside a physics update, the physics step.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => PhysicsStep;
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time at the start of the physics step being run.</summary>
    public float FixedTime { get; internal set; }

    internal float BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        UnscaledDeltaTime = realDelta;
        _frameDelta = realDelta * TimeScale;
        _time += _frameDelta;
        _unscaledTime += realDelta;
        FrameCount++;
        return _frameDelta;
    }
}
