namespace Roadsmith.Platform.Core;

/// <summary>
/// The engine's side of a scene's list of live components of one type: joins and swap-removals in
/// constant time, each entry's place kept on its component. Main thread only.
/// </summary>
public abstract class ComponentRegistry
{
    private protected Component[] _items = new Component[8];
    // For each entry, where this registry stands among those its component's type belongs to: the
    // component keeps its place in each of them under that position.
    private int[] _positions = new int[8];
    private protected int _count;
    private protected int _version;

    private protected ComponentRegistry(Type type) => ItemType = type;

    /// <summary>The type asked for: a class, a base class or an interface.</summary>
    public Type ItemType { get; }

    /// <summary>How many live components of the type the scene holds, on inactive objects too.</summary>
    public int Count => _count;

    // The component's places must list this registry at position.
    internal void Add(Component c, int position)
    {
        var places = c.Places!;
        if (places.Slot(position) >= 0) return;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _positions, _count * 2);
        }
        _items[_count] = c;
        _positions[_count] = position;
        places.SetSlot(position, _count);
        _count++;
        _version++;
    }

    internal void Remove(Component c, int position)
    {
        var places = c.Places!;
        int slot = places.Slot(position);
        if (slot < 0) return;
        places.SetSlot(position, -1);
        int last = --_count;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _positions[slot] = _positions[last];
            moved.Places!.SetSlot(_positions[slot], slot);
        }
        _items[last] = null!;
        _version++;
    }
}
