
/// <summary>
/// Base of every item that can be stacked: in the worker's hands, on shelves and on conveyors.
/// A plain stack item hides itself when a supplier hands over its replacement.
/// </summary>
public class IStack : Component
{
    [Scene] private ItemsType _type;

    /// <summary>The pivot is at the item's vertical centre, so half its height is added in a stack.</summary>
    public bool pivotInCenter = true;

    /// <summary>The item's height in stack units.</summary>
    public float stackOffset;

    [Scene] private Collider? _collider;

    // Made with the item, so that using it up later allocates nothing in the middle of play.
    private readonly Action _destroy;

    public IStack() => _destroy = Destroy;

    /// <summary>The item's kind, set in the scene (key "_type").</summary>
    public ItemsType type
    {
        get => _type;
        private set => _type = value;
    }

    /// <summary>Called by a supplier on a newly made item with the pile item it replaces; the base does nothing.</summary>
    public virtual void ItemFromSpawed(IStack item)
    {
    }

    /// <summary>Called by a supplier on the pile item that was taken.</summary>
    public virtual void OnFromSupplytake() => Disable();

    /// <summary>Hides the item's scene object.</summary>
    public virtual void Disable() => Object.SetActive(false);

    /// <summary>Turns the pick-up collider off, so the worker's trigger no longer takes the item.</summary>
    public void DisablePickUp()
    {
        if (_collider != null) _collider.Enabled = false;
    }

    /// <summary>Cancels every running tween on the item's scene object.</summary>
    public void DisableAllTweens() => this.Tweens().Cancel(Object);

    /// <summary>Leaves the stack one level up (keeping its world placement), shrinks away and is destroyed.</summary>
    public void Disappear()
    {
        var parent = Transform.Parent;
        if (parent != null) Transform.SetParent(parent.Parent, keepWorld: true);
        this.Tweens().Scale(Object, System.Numerics.Vector3.Zero, 0.4f).SetEase(Ease.InCubic).SetOnComplete(_destroy);
    }

    private void Destroy() => Destroy(Object);
}
