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

    // The flight to the wallet is a body made with the pack and run on a handle made with it, so that a
    // pickup in play makes no garbage; a second pickup starts the flight again from where the pack is.
    private RoutineLoop? _flight;
    private Routine? _flying;
    private Transform? _flightTarget;
    private Vector3 _flightStart;
    private float _flown;

    protected override void OnCreate()
    {
        _flight ??= new RoutineLoop(FlyStep, stepFirst: true);
        _flying ??= IdleRoutine();
    }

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
        _flightTarget = target;
        _flightStart = Transform.Position;
        _flown = 0f;
        _flying = RestartRoutine(_flying, (_flight ??= new RoutineLoop(FlyStep, stepFirst: true)).Restart(0f));
    }

    // One frame of the flight: a share of the way along the ease, until 0.9 of it, then the pack goes.
    private bool FlyStep()
    {
        if (_flown >= FlightEnd)
        {
            DestroyPack();
            return false;
        }
        _flown = MathF.Min(1f, _flown + _speed * Time.DeltaTime);
        float share = Math.Clamp(_moveEase?.Evaluate(_flown) ?? _flown, 0f, 1f);
        Transform.Position = _flightStart + (_flightTarget!.Position - _flightStart) * share;
        return true;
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
