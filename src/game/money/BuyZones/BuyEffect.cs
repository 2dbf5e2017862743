using System.Collections;
using System.Numerics;

/// <summary>
/// The short show when a zone is bought: a burst of particles where the zone stood and, for a plain zone,
/// the sold objects popping up from nothing (a gradual zone grows them in itself). It sits on a child of the
/// zone and moves out when the zone is bought, so it outlives the zone, then removes itself. A zone restored
/// as bought raises no purchase, so it goes with the zone unseen.
/// </summary>
public sealed class BuyEffect : Component
{
    private const float PopTime = 0.45f;

    [Scene] private BuyObject? _zone;
    [Scene] private ParticleSystem? _burst;
    [Scene] private float _lifetime = 1.5f;

    private Action<BuyObject>? _onBuy;

    protected override void OnCreate()
    {
        if (_zone is null) return;
        _zone.OnBuy += _onBuy = Play;
    }

    protected override void OnDestroy()
    {
        if (_zone != null && _onBuy != null) _zone.OnBuy -= _onBuy;
    }

    private void Play(BuyObject zone)
    {
        zone.OnBuy -= _onBuy;
        Transform.SetParent(zone.Transform.Parent);
        _burst?.Play();
        if (zone is not BuyWithProgress)
        {
            // The zone reveals its objects right after announcing the purchase; they grow from nothing instead.
            var tweens = this.Tweens();
            foreach (var sold in zone.SellingObjects)
            {
                if (sold is null) continue;
                var scale = sold.Transform.LocalScale;
                sold.Transform.LocalScale = Vector3.Zero;
                tweens.Scale(sold, scale, CalmMotion.Pop(this, PopTime)).SetEase(CalmMotion.PopEase(this, Ease.OutBack));
            }
        }
        StartRoutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(_lifetime);
        Destroy(Object);
    }
}
