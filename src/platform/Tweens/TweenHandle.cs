namespace Roadsmith.Platform.Tweens;

/// <summary>
/// A started tween, for chaining settings right after the start. A handle outlives its tween safely:
/// once the tween ends and its record is reused, the handle no longer matches it and every call is
/// ignored. The default handle refers to nothing. Main thread only.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tweens? _owner;
    private readonly int _generation;

    internal TweenHandle(Tweens owner, int slot, int generation, int id)
    {
        _owner = owner;
        Slot = slot;
        _generation = generation;
        Id = id;
    }

    /// <summary>The id to cancel by: unique unless <see cref="SetId"/> chose one. Kept after the tween ends; 0 for the default handle.</summary>
    public int Id { get; }

    /// <summary>True until the tween completes, is cancelled or ends with its target.</summary>
    public bool IsRunning => _owner != null && _owner.IsLive(Slot, _generation);

    internal int Slot { get; }

    public TweenHandle SetEase(Ease ease)
    {
        _owner?.SetEase(Slot, _generation, ease);
        return this;
    }

    /// <summary>Waits this long, counted from now, before the tween begins and reads its start value. No effect once it has begun.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        _owner?.SetDelay(Slot, _generation, seconds);
        return this;
    }

    /// <summary>
    /// Plays there and back <paramref name="loops"/> times (a negative count: until cancelled), the way
    /// back being the way there in reverse, then completes at the start value. 0 plays once, no loop.
    /// </summary>
    public TweenHandle SetLoopPingPong(int loops = -1)
    {
        _owner?.SetLoopPingPong(Slot, _generation, loops);
        return this;
    }

    /// <summary>Runs once, in the tween phase, after the final value is applied; never for a cancelled tween.</summary>
    public TweenHandle SetOnComplete(Action callback)
    {
        _owner?.SetOnComplete(Slot, _generation, callback);
        return this;
    }

    /// <summary>Replaces the tween's id; several tweens may share one and are then cancelled together.</summary>
    public TweenHandle SetId(int id) =>
        _owner != null && _owner.SetId(Slot, _generation, id) ? new TweenHandle(_owner, Slot, _generation, id) : this;

    /// <summary>Cancels just this tween, leaving others with the same id alone; false when it had already ended.</summary>
    public bool Cancel() => _owner != null && _owner.Cancel(Slot, _generation);
}
