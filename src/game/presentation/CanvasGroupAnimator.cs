namespace DefaultNamespace.UI;

/// <summary>
/// Fades the canvas group on its own object in and out for listeners set in the scene (buttons,
/// events). The raycast switch changes at once, the fade takes 0.2 s; a new fade does not cancel one
/// still running, so the later one wins frame by frame as both advance.
/// </summary>
public sealed class CanvasGroupAnimator : Component
{
    private const float FadeTime = 0.2f;

    private CanvasGroup? _group;
    private bool _reportedNoGroup;

    protected override void OnStart() => TakeGroup();

    /// <summary>Takes touches at once and fades in.</summary>
    public void SwitchOn()
    {
        if (TakeGroup() is not { } group) return;
        group.blocksRaycasts = true;
        this.Tweens().Alpha(group, 1f, FadeTime);
    }

    /// <summary>Lets touches through at once and fades out.</summary>
    public void SwitchOff()
    {
        if (TakeGroup() is not { } group) return;
        group.blocksRaycasts = false;
        this.Tweens().Alpha(group, 0f, FadeTime);
    }

    // A listener may call before the first start; the group is looked up then.
    private CanvasGroup? TakeGroup()
    {
        if (_group is { IsDestroyed: false }) return _group;
        _group = GetComponent<CanvasGroup>();
        if (_group is null && !_reportedNoGroup)
        {
            _reportedNoGroup = true;
            Log.Warning($"CanvasGroupAnimator on '{Object.Path}': the object has no CanvasGroup to fade.");
        }
        return _group;
    }
}
