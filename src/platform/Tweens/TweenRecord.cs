using Roadsmith.Platform.UI;

namespace Roadsmith.Platform.Tweens;

/// <summary>
/// The bookkeeping half of a pooled tween: identity, callbacks and place in the update order. The
/// update pass reads it only for alpha and value tweens and on completion; the half it reads every
/// frame is <see cref="TweenMotion"/> at the same slot.
/// </summary>
internal struct TweenRecord
{
    public CanvasGroup? Group;
    public Action<float>? OnUpdate;
    public Action? OnComplete;
    public int Id;

    // Changes on every release, so handles to the tween that used the slot before stop matching.
    public int Generation;

    // Place in the update order, so a release can leave a hole there.
    public int Order;
    public int LoopsDone;
    public bool Live;
}
