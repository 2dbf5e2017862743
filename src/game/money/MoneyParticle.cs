using System.Numerics;

/// <summary>
/// A floating money indicator: pops up, rises and shrinks away, then parks itself back in its pool.
/// It is never deactivated or destroyed.
/// </summary>
public sealed class MoneyParticle : Component
{
    private static readonly Vector3 ParkedPosition = new(0f, -2f, 0f);
    private const float Rise = 1.5f;

    [Scene] private TextLabel _count = null!;
    private MoneyParticlesPool? _pool;

    private Action? _returnToPool;

    public void SetPool(MoneyParticlesPool pool) => _pool = pool;

    // Pooled indicators are cloned when the pool starts: the callback is made then, not at a first payout.
    protected override void OnCreate() => _returnToPool ??= ReturnToPool;

    /// <summary>Plays the show from the current position; after 0.5 s the indicator returns to its pool.</summary>
    public void StartAction()
    {
        var tweens = this.Tweens();
        var label = _count.Object;
        _returnToPool ??= ReturnToPool;
        tweens.Scale(label, Vector3.One, 0.1f);
        tweens.Move(Object, Transform.Position + new Vector3(0f, Rise, 0f), 0.5f).SetEase(Ease.OutCubic).SetOnComplete(_returnToPool);
        tweens.Scale(label, Vector3.Zero, 0.4f).SetDelay(0.1f).SetEase(Ease.InCubic);
    }

    /// <summary>Parks the indicator out of sight: at (0, -2, 0) with its label scaled to nothing.</summary>
    public void ResetIndicator()
    {
        Transform.Position = ParkedPosition;
        _count.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Shows "+{text}$".</summary>
    public void SetText(string text) => _count.Text = "+" + text + "$";

    public void ReturnToPool() => _pool?.ReturnToPool(this);
}
