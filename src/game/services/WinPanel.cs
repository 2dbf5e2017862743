using System.Numerics;

/// <summary>
/// The panel shown at victory: fades in and pops its button; takes touches only once fully shown.
/// Main thread only.
/// </summary>
public sealed class WinPanel : Component
{
    private const float ButtonPopTime = 0.6f;
    private const float FadeTime = 1f;

    [Scene] private CanvasGroup _group = null!;

    /// <summary>The group it fades, null when the scene names none; the content check asks.</summary>
    internal CanvasGroup? Group => _group;

    /// <summary>The button that leads on; what it calls is bound in the scene.</summary>
    public Button next = null!;

    private bool _isActivated;
    private Action? _setInteractive;
    private Action? _setNotInteractive;

    // Made with the panel rather than at the win, whose frame has enough to do.
    protected override void OnCreate()
    {
        _setInteractive ??= SetInteractive;
        _setNotInteractive ??= SetNotInteractive;
    }

    /// <summary>Whether the panel is shown or on its way in.</summary>
    public bool IsActivated => _isActivated;

    /// <summary>Shows the panel; a second call while shown does nothing.</summary>
    public void Activate()
    {
        if (_isActivated) return;
        _isActivated = true;
        _group.blocksRaycasts = false;
        var tweens = this.Tweens();
        next.Transform.LocalScale = Vector3.Zero;
        tweens.Scale(next.Object, Vector3.One, CalmMotion.Pop(this, ButtonPopTime)).SetEase(CalmMotion.PopEase(this, Ease.Spring));
        tweens.Alpha(_group, 1f, FadeTime).SetEase(Ease.OutCubic).SetOnComplete(_setInteractive ??= SetInteractive);
    }

    /// <summary>Fades the panel out; it stops taking touches once the fade completes.</summary>
    public void Deactivate()
    {
        this.Tweens().Alpha(_group, 0f, FadeTime).SetEase(Ease.OutCubic).SetOnComplete(_setNotInteractive ??= SetNotInteractive);
        _isActivated = false;
    }

    private void SetInteractive() => _group.blocksRaycasts = true;

    private void SetNotInteractive() => _group.blocksRaycasts = false;
}
