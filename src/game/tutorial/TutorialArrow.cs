using System.Numerics;
using Roadsmith.Platform;

/// <summary>
/// The arrow over the current tutorial target: grows in at a point with a springy curve, then its model
/// bobs until the arrow is told to go, when it shrinks away the same way and the model returns to rest.
/// The object carries the scale and the child model the bob, so the two never disturb each other.
/// </summary>
public sealed class TutorialArrow : Component
{
    private const float BobTime = 1f;

    [Scene] private Transform _arrow = null!;
    [Scene] private bool _playAnimationOnStart;
    [Scene] private float _scaleTime;
    [Scene] private float _yMove = 1f;
    private TweenHandle? _pingPongAnimation;
    private TweenHandle? _scaling;
    private Vector3 _localArrowPosition;

    private Action? _activate;
    private Action? _deactivate;

    /// <summary>The length of the grow and of the shrink, in seconds (scene key "_scaleTime").</summary>
    public float scaleTime => _scaleTime;

    /// <summary>Whether the model is bobbing now.</summary>
    public bool IsBobbing => _pingPongAnimation is { IsRunning: true };

    protected override void OnStart()
    {
        _localArrowPosition = _arrow.LocalPosition;
        if (_playAnimationOnStart) ActivateAnimation();
    }

    /// <summary>Shows the arrow at <paramref name="point"/>: it jumps there at scale zero and grows in, then bobs.</summary>
    public void EnableAt(Transform point)
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.Position = point.Position;
        var tweens = this.Tweens();
        if (_scaling is { } running) tweens.Cancel(running.Id);
        _scaling = tweens.Scale(Object, Vector3.One, CalmMotion.Pop(this, _scaleTime)).SetEase(CalmMotion.PopEase(this, Ease.Spring)).SetOnComplete(_activate ??= ActivateAnimation);
    }

    /// <summary>Hides the arrow: it shrinks away, then its model goes back to rest.</summary>
    public void Disable()
    {
        var tweens = this.Tweens();
        if (_scaling is { } running) tweens.Cancel(running.Id);
        _scaling = tweens.Scale(Object, Vector3.Zero, CalmMotion.Pop(this, _scaleTime)).SetEase(CalmMotion.PopEase(this, Ease.Spring)).SetOnComplete(_deactivate ??= DiactivateAnimation);
    }

    // In calm mode the arrow stands still where it points.
    internal void ActivateAnimation()
    {
        if (CalmMotion.IsOn(this)) return;
        _pingPongAnimation = this.Tweens().MoveLocalY(_arrow.Object, _localArrowPosition.Y + _yMove, BobTime).SetEase(Ease.OutCubic).SetLoopPingPong();
    }

    internal void DiactivateAnimation()
    {
        if (_pingPongAnimation is { } bob) this.Tweens().Cancel(bob.Id);
        _arrow.LocalPosition = _localArrowPosition;
    }
}
