using System.Numerics;

namespace Game.Resources;

/// <summary>
/// A marker that pops in and out with a scale animation: it remembers its scene size, can start
/// hidden, grows back to that size on <see cref="Enable"/> and shrinks away on <see cref="Disable"/>.
/// Driven by listeners set in the scene; main thread only.
/// </summary>
public class Sign : Component
{
    [Scene] private float _enableDuration = 0.5f;
    private int _enablingID;
    [Scene] private float _disableDuration = 0.3f;
    private int _disablingID;
    /// <summary>Start at zero size.</summary>
    public bool hideOnStart = true;
    private Vector3 _startScale;

    private bool _scaleTaken;
    private Action? _disableAction;

    /// <summary>The grow duration.</summary>
    public float _duration => _enableDuration;

    protected override void OnStart()
    {
        TakeStartScale();
        if (hideOnStart) Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Grows to the scene size (from whatever size it has now, cutting a shrink short) and activates the sign.</summary>
    public virtual void Enable()
    {
        // A sign that starts inactive is first enabled before it has started: its scene size is taken here.
        TakeStartScale();
        var tweens = this.Tweens();
        tweens.Cancel(_disablingID);
        _enablingID = tweens.Scale(Object, _startScale, CalmMotion.Pop(this, _enableDuration)).SetEase(Ease.OutCubic).Id;
        Object.SetActive(true);
    }

    /// <summary>Shrinks to nothing (cutting a grow short), then runs <see cref="DisableAction"/>.</summary>
    public virtual void Disable()
    {
        TakeStartScale();
        var tweens = this.Tweens();
        tweens.Cancel(_enablingID);
        _disableAction ??= DisableAction;
        _disablingID = tweens.Scale(Object, Vector3.Zero, _disableDuration).SetEase(Ease.InCubic).SetOnComplete(_disableAction).Id;
    }

    /// <summary>Runs when a shrink completes: deactivates the sign's scene object.</summary>
    public virtual void DisableAction() => Object.SetActive(false);

    private void TakeStartScale()
    {
        if (_scaleTaken) return;
        _startScale = Transform.LocalScale;
        _scaleTaken = true;
    }
}
