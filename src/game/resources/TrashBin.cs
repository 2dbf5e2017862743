using System.Collections;
using System.Numerics;

namespace Game.Resources;

/// <summary>
/// Lets the worker get rid of carried items: while hands are inside the bin's own trigger volume it
/// takes their newest item, lets it fly into the bin as it shrinks away, and repeats every
/// <see cref="_trashDelay"/> until the hands are empty or leave. Main thread only.
/// </summary>
public sealed class TrashBin : Component, ITriggerListener
{
    private const float ThrowDuration = 0.4f;
    private static readonly Vector3 ThrowTarget = new(0f, 1f, 0f);

    [Scene] private float _trashDelay;
    // The throw loop starts at every visit of the bin: it and its handle are made once.
    private RoutineLoop? _throwLoop;
    private const int ThrownRoom = 32;
    private Hands? _throwHands;
    private Routine? _throwOut;

    protected override void OnCreate()
    {
        _throwLoop ??= new RoutineLoop(ThrowOne, stepFirst: true);
        _throwOut ??= IdleRoutine();
        // Thrown items become the bin's children until they vanish.
        Transform.ReserveChildren(ThrownRoom);
    }

    /// <summary>Physics callback: hands entering start (or restart) the throw loop.</summary>
    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        var hands = other.Object.GetComponent<Hands>();
        if (hands is null) return;
        _throwOut = RestartRoutine(_throwOut, DestroyDishes(hands));
    }

    /// <summary>Physics callback: hands leaving stop the loop between two items.</summary>
    void ITriggerListener.OnTriggerExit(Collider other)
    {
        if (other.Object.GetComponent<Hands>() is null) return;
        StopRoutine(_throwOut);
    }

    /// <summary>The throw loop: the first item goes at once, the next ones one delay apart; ends when the hands are empty.</summary>
    /// <remarks>One loop object serves every visit, so one run at a time.</remarks>
    public IEnumerator DestroyDishes(Hands hands)
    {
        _throwHands = hands;
        return (_throwLoop ??= new RoutineLoop(ThrowOne, stepFirst: true)).Restart(_trashDelay);
    }

    private bool ThrowOne()
    {
        var item = _throwHands?.GetLastItem();
        if (item is null) return false;
        item.Disappear();
        this.PlaySound(SoundEffect.TrashThud);
        item.Transform.SetParent(Transform, keepWorld: true);
        this.Tweens().MoveLocal(item.Object, ThrowTarget, ThrowDuration).SetEase(Ease.InCubic);
        return true;
    }
}
