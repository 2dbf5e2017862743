using Game.Resources;

/// <summary>Pops a sign in over a shelf while the shelf is full, and out again when there is room.</summary>
public sealed class ShelfFullSign : Component
{
    [Scene] private ResourceHolder _holder = null!;
    [Scene] private Sign _sign = null!;
    private Action<int>? _onCount;
    private bool _shown;

    protected override void OnEnable()
    {
        _onCount ??= OnCountChange;
        if (_holder != null) _holder.onItemsCountChange += _onCount;
    }

    protected override void OnDisable()
    {
        if (_holder != null && _onCount != null) _holder.onItemsCountChange -= _onCount;
    }

    private void OnCountChange(int count)
    {
        bool full = !_holder.CanTakeItems();
        if (full == _shown || _sign is null) return;
        _shown = full;
        if (full) _sign.Enable();
        else _sign.Disable();
    }
}
