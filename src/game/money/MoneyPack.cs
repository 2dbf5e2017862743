using System.Collections;
using System.Numerics;

/// <summary>
/// A pack of money on the ground: the first wallet that touches it is paid at once, and the pack flies
/// into that wallet's owner and is destroyed. Its pickup can be switched off for a while after it is thrown.
/// </summary>
public sealed class MoneyPack : Component, ITriggerListener
{
    private const float FlightEnd = 0.9f;

    [Scene] private Collider? _trigger;
    [Scene] private Collider? _stackTrigger;
    [Scene] private float _speed = 2f;
    [Scene] private AnimationCurve? _moveEase;

    /// <summary>Money paid when collected.</summary>
    public int value = 5;

    /// <summary>Cleared when the pack is collected.</summary>
    [NonSerialized] public bool pickable = true;

    /// <summary>Whether a wallet touching the pack now would collect it.</summary>
    public bool IsCollectable => pickable && _trigger is { IsActiveAndEnabled: true } && !Object.IsDestroyPending;

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (!pickable) return;
        if (other.Object.GetComponent<Wallet>() is not { } wallet) return;
        Collect(wallet, other.Transform);
    }

    /// <summary>Collects the pack for <paramref name="player"/> whether or not it is still pickable: pays again if called again.</summary>
    public void PickUpTo(Wallet player) => Collect(player, player.Transform);

    /// <summary>Switches the pickup off for <paramref name="duration"/> seconds.</summary>
    public void DiactivateForATime(float duration) => StartRoutine(DisableForTime(duration));

    /// <summary>Switches the pickup off for <paramref name="duration"/> seconds, the stack marker waiting at <paramref name="position"/> meanwhile.</summary>
    public void DiactivateForATime(float duration, Vector3 position) => StartRoutine(DisableForTime(duration, position));

    private void Collect(Wallet wallet, Transform target)
    {
        pickable = false;
        wallet.AddMoney(value);
        if (_stackTrigger != null) _stackTrigger.Enabled = false;
        // A pack still landing would otherwise be pulled back to the ground by its throw.
        this.Tweens().Cancel(Object);
        StartRoutine(MoveToTarget(target));
    }

    private IEnumerator MoveToTarget(Transform target)
    {
        var start = Transform.Position;
        float p = 0f;
        while (p < FlightEnd)
        {
            p = MathF.Min(1f, p + _speed * Time.DeltaTime);
            float share = Math.Clamp(_moveEase?.Evaluate(p) ?? p, 0f, 1f);
            Transform.Position = start + (target.Position - start) * share;
            yield return null;
        }
        DestroyPack();
    }

    private void DestroyPack()
    {
        if (_stackTrigger != null)
        {
            var marker = _stackTrigger.Object;
            Context.Destroy(_stackTrigger);
            // A marker still waiting away from the pack would be left behind.
            if (marker != Object && !marker.Transform.IsChildOf(Transform)) Destroy(marker);
        }
        Destroy(Object);
    }

    /// <summary>Turns the pickup trigger off for <paramref name="duration"/> seconds.</summary>
    public IEnumerator DisableForTime(float duration)
    {
        if (_trigger != null) _trigger.Enabled = false;
        yield return new WaitForSeconds(duration);
        if (_trigger != null) _trigger.Enabled = true;
    }

    /// <summary>Turns the pickup trigger off for <paramref name="duration"/> seconds while the stack marker waits, unparented, at <paramref name="position"/>.</summary>
    public IEnumerator DisableForTime(float duration, Vector3 position)
    {
        if (_trigger != null) _trigger.Enabled = false;
        var marker = _stackTrigger?.Transform;
        if (marker != null)
        {
            marker.SetParent(null);
            marker.Position = position;
        }
        yield return new WaitForSeconds(duration);
        if (marker != null && !marker.Object.IsDestroyed)
        {
            marker.SetParent(Transform, keepWorld: false);
            marker.LocalPosition = Vector3.Zero;
        }
        if (_trigger != null) _trigger.Enabled = true;
    }
}
