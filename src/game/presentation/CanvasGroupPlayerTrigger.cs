namespace DefaultNamespace.UI;

/// <summary>
/// Fades a canvas group in while the worker (a collider tagged "Player") stands in this object's
/// trigger volume, and out when it leaves, in 0.2 s. With <see cref="_activateBlocksRaycasts"/> the
/// group takes touches from the start of the fade in until the start of the fade out.
/// </summary>
public sealed class CanvasGroupPlayerTrigger : Component, ITriggerListener
{
    private const float FadeTime = 0.2f;

    [Scene] private CanvasGroup? _group;
    [Scene] private bool _activateBlocksRaycasts;

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (_group is null || !other.Object.CompareTag("Player")) return;
        this.Tweens().Alpha(_group, 1f, FadeTime);
        if (_activateBlocksRaycasts) _group.blocksRaycasts = true;
    }

    void ITriggerListener.OnTriggerExit(Collider other)
    {
        if (_group is null || !other.Object.CompareTag("Player")) return;
        this.Tweens().Alpha(_group, 0f, FadeTime);
        if (_activateBlocksRaycasts) _group.blocksRaycasts = false;
    }
}
