/// <summary>
/// The upgrade shop's floor volume: fades the panel of rows in while the worker (the collider tagged "Player")
/// stands in it and out when it leaves. The panel takes touches only once a fade in has completed; neither
/// fade cancels the other, so the one that completes last decides. Physics callbacks, main thread.
/// </summary>
public sealed class UpgradeDisplayTrigger : Component, ITriggerListener
{
    private const string PlayerTag = "Player";

    [Scene] private CanvasGroup? _display;
    [Scene] private float _time = 0.3f;

    private Action? _blockOn;
    private Action? _blockOff;

    // Made with the volume, so that the first visit makes no garbage.
    protected override void OnCreate()
    {
        _blockOn = BlockOn;
        _blockOff = BlockOff;
    }

    private void BlockOn()
    {
        if (_display != null) _display.blocksRaycasts = true;
    }

    private void BlockOff()
    {
        if (_display != null) _display.blocksRaycasts = false;
    }

    /// <summary>The panel this volume fades.</summary>
    public CanvasGroup? Display => _display;

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (_display is null || !other.Object.CompareTag(PlayerTag)) return;
        this.Tweens().Alpha(_display, 1f, _time).SetEase(Ease.InOutCubic).SetOnComplete(_blockOn ??= BlockOn);
    }

    void ITriggerListener.OnTriggerExit(Collider other)
    {
        if (_display is null || !other.Object.CompareTag(PlayerTag)) return;
        this.Tweens().Alpha(_display, 0f, _time).SetEase(Ease.InOutCubic).SetOnComplete(_blockOff ??= BlockOff);
    }
}
