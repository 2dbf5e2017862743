/*
 * Holds components in the order they were added and stores each one's index in the component
 * itself, in the slot field for this list's kind, so Add and Remove need no search. A negative
 * slot means not listed.
 */
namespace Roadsmith.Platform.Core;

/// <summary>
/// Components that take one kind of update. Removal leaves a hole so that an update in progress
/// is never disturbed; holes are closed once per frame.
/// </summary>
internal sealed class UpdateList(UpdateKind kind)
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    /// <summary>
    /// Includes holes until Compact runs, so the indexer can return null below it.
    /// </summary>
    public int Count { get; private set; }
    public UpdateKind Kind { get; } = kind;

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = c;
        slot = Count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>
    /// Keeps the order: [A, null, C] becomes [A, C], C's slot drops from 2 to 1 and Count from 3 to
    /// 2.
    /// </summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            Slot(c) = w;
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }

    public void Clear()
    {
        // Without this reset, Add would take these components as still listed and ignore them.
        for (int i = 0; i < Count; i++)
            if (_items[i] is { } c) Slot(c) = -1;
        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
    }

    private ref int Slot(Component c)
    {
        switch (Kind)
        {
            case UpdateKind.Physics: return ref c.PhysicsSlot;
            case UpdateKind.Frame: return ref c.FrameSlot;
            default: return ref c.AfterFrameSlot;
        }
    }
}

internal enum UpdateKind { Physics, Frame, AfterFrame }
