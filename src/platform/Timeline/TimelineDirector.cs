using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Timeline;

/// <summary>
/// Plays timed signals: the scene's timeline system advances <see cref="Time"/> by scaled time and fires each
/// signal it passes once per pass, in time order (ties in list order). A loop wraps at the length and
/// fires again; otherwise it stops at its end. Signals at 0 fire at the first advance. Main thread.
/// </summary>
public sealed class TimelineDirector : Component
{
    [Scene] public List<TimelineSignal> signals = new();
    [Scene] public bool playOnAwake;
    [Scene] public bool loop;

    /// <summary>Length in seconds; 0 or less means up to the last signal.</summary>
    [Scene] public float duration;

    private TimelineSignal[] _ordered = [];
    private bool _playing;
    private bool _paused;
    private float _time;
    private int _next;

    /// <summary>Seconds into the current pass. It hides the component's clock, which stays at Context.Time.</summary>
    public new float Time => _time;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;

    /// <summary>Completed passes of a looping timeline since it was started.</summary>
    public int Loops { get; private set; }

    /// <summary>The length a pass lasts: <see cref="duration"/>, or the last signal's time when that is not set.</summary>
    public float Length
    {
        get
        {
            if (duration > 0f) return duration;
            float last = 0f;
            foreach (var s in signals) last = MathF.Max(last, s.time);
            return last;
        }
    }

    /// <summary>Resumes a paused timeline; otherwise starts it from 0. Signals fire from the next advance of the timelines, in this frame when called before the engine systems run.</summary>
    public void Play()
    {
        if (_playing && _paused)
        {
            _paused = false;
            return;
        }
        Order();
        _playing = true;
        _paused = false;
        _time = 0f;
        _next = 0;
        Loops = 0;
    }

    /// <summary>Holds the timeline where it is; <see cref="Play"/> resumes it.</summary>
    public void Pause()
    {
        if (_playing) _paused = true;
    }

    /// <summary>Stops and rewinds to 0; nothing fires.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
        _next = 0;
    }

    protected internal override void OnEnable()
    {
        Scene?.GetSystem<TimelineSystem>().Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Scene?.GetSystem<TimelineSystem>().Remove(this);
        Stop();
    }

    /// <summary>Moves the clock on by <paramref name="dt"/> seconds, firing what it passes. A listener may stop, pause or restart the timeline.</summary>
    internal void Advance(float dt)
    {
        if (!IsPlaying || dt < 0f) return;
        float length = Length;
        _time += dt;
        while (IsPlaying)
        {
            if (_time < length)
            {
                FireUpTo(_time);
                return;
            }
            FireUpTo(length);
            if (!IsPlaying) return;
            if (!loop || length <= 0f)
            {
                // A timeline without length cannot loop: it plays its signals once.
                _time = length;
                _playing = false;
                return;
            }
            _time -= length;
            _next = 0;
            Loops++;
        }
    }

    private void FireUpTo(float time)
    {
        while (IsPlaying && _next < _ordered.Length && _ordered[_next].time <= time)
        {
            var s = _ordered[_next++];
            s.onSignal.Invoke();
        }
    }

    private void Order()
    {
        if (_ordered.Length != signals.Count) _ordered = new TimelineSignal[signals.Count];
        signals.CopyTo(_ordered);
        // A stable sort by time keeps list order for equal times.
        for (int i = 1; i < _ordered.Length; i++)
        {
            var s = _ordered[i];
            int j = i - 1;
            while (j >= 0 && _ordered[j].time > s.time)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }
            _ordered[j + 1] = s;
        }
    }
}
