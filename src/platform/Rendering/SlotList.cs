namespace Roadsmith.Platform.Rendering;

/// <summary>
/// An unordered list whose items remember their index, so adding and removing cost the same at any
/// size and reading it as a span allocates nothing. Main thread only.
/// </summary>
internal sealed class SlotList<T> where T : class, IRenderItem
{
    private T[] _items = new T[16];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<T> Items => new(_items, 0, _count);

    public void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        item.RenderSlot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= _count || _items[slot] != item) return;
        var last = _items[--_count];
        _items[slot] = last;
        last.RenderSlot = slot;
        _items[_count] = null!;
        item.RenderSlot = -1;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _items[i].RenderSlot = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
