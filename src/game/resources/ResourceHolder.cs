using System.Collections;
using System.Numerics;

namespace Game.Resources;

/// <summary>
/// A shelf or floor area that keeps stack items of one kind in a grid, layer on layer. While the
/// worker's hands stand in its zone it takes items out of them, gives items to them, or both, one
/// per beat; a factory delivers into it with <see cref="TakeItem"/>. Main thread only.
/// </summary>
public sealed class ResourceHolder : Component
{
    private const float SlideDuration = 0.5f;

    [Scene] private TriggerObject? _triggerObject;
    [Scene] private IStack? _itemTemplate;
    [Scene] private int _startCount = 80;
    [Scene] private ItemsType _holdItemsType;
    [Scene] private bool _canPut = true;
    [Scene] private bool _canGive;
    [Scene] private float _putDelay = 0.2f;
    [Scene] private float _giveDelay = 0.2f;
    // The put and give loops start at every visit of the zone: they and their handles are made once.
    private RoutineLoop? _putLoop, _giveLoop;
    private Hands? _putHands, _giveHands;
    [Scene] private int _maxCount;
    // Room made ahead for at most this many items: a level may set a capacity meant as "no limit".
    private const int MaxReserved = 256;
    [Scene] private int _xLines = 3;
    [Scene] private int _zLines = 3;
    [Scene] private float _size = 0.25f;
    [Scene] private Vector3 _holdRotation;
    [Scene] private List<IStack> _items = new();

    /// <summary>Raised with the new count after every take and removal.</summary>
    public event Action<int>? onItemsCountChange;

    private Routine? _puttingCountDown;
    private Routine? _givingResources;
    private Hands? _hands;
    private Action<Component>? _onStart;
    private Action? _onEnd;

    /// <summary>The zone in front of the shelf where the worker stands.</summary>
    public TriggerObject? Zone => _triggerObject;

    /// <summary>Whether the shelf hands items to a worker in its zone.</summary>
    public bool CanGive => _canGive;

    /// <summary>Whether the shelf takes items from a worker in its zone.</summary>
    public bool CanPut => _canPut;

    /// <summary>The only kind of item the holder accepts (scene key "_holdItemsType").</summary>
    public ItemsType holdItemsType => _holdItemsType;

    /// <summary>The held items, oldest first; item n sits in grid slot n (scene key "_items").</summary>
    public IReadOnlyList<IStack> items => _items;

    protected override void OnCreate()
    {
        _putLoop ??= new RoutineLoop(PutOne);
        _giveLoop ??= new RoutineLoop(GiveOne);
        _puttingCountDown ??= IdleRoutine();
        _givingResources ??= IdleRoutine();
        // Room for a full holder, so that filling it makes no garbage in play: items become its children.
        _items.EnsureCapacity(Math.Clamp(_maxCount, 0, MaxReserved));
        Transform.ReserveChildren(Math.Clamp(_maxCount, 0, MaxReserved));
    }

    protected override void OnStart()
    {
        if (_triggerObject != null)
        {
            _onStart = OnTriggerStart;
            _onEnd = OnTriggerEnd;
            _triggerObject.OnTriggerStart += _onStart;
            _triggerObject.OnTriggerEnd += _onEnd;
        }
        if (_itemTemplate is null) return;
        // Clones of another kind would all be refused and pile up uncounted where they were made.
        if (_itemTemplate.type != _holdItemsType)
        {
            Log.Warning($"Holder '{Object.Path}' holds {_holdItemsType} but its template is {_itemTemplate.type}; it starts empty.");
            return;
        }
        for (int i = 0; i < _startCount; i++)
        {
            var copy = Context.Instantiate(_itemTemplate.Object, Transform);
            TakeItem(copy.GetComponent<IStack>()!);
        }
    }

    protected override void OnDestroy()
    {
        if (_triggerObject is null || _onStart is null) return;
        _triggerObject.OnTriggerStart -= _onStart;
        _triggerObject.OnTriggerEnd -= _onEnd;
    }

    /// <summary>Places an item into the next grid slot (it slides there); false when full or of another kind.</summary>
    public bool TakeItem(IStack item)
    {
        if (item is null || item.IsDestroyed || item.Object.IsDestroyPending) return false;
        if (_items.Count >= _maxCount || item.type != _holdItemsType) return false;
        item.DisableAllTweens();
        var slot = SlotFor(_items.Count, item);
        item.Transform.SetParent(Transform, keepWorld: true);
        this.Tweens().MoveLocal(item.Object, slot, SlideDuration).SetEase(Ease.OutCubic);
        item.Transform.LocalRotation = MathX.Euler(_holdRotation);
        _items.Add(item);
        onItemsCountChange?.Invoke(_items.Count);
        return true;
    }

    public bool CanTakeItems() => _items.Count < _maxCount;

    public int ItemsAmount() => _items.Count;

    /// <summary>Removes and returns the newest item; null when empty. Items destroyed meanwhile are dropped on the way.</summary>
    public IStack? GetLastItem()
    {
        while (_items.Count > 0)
        {
            var item = _items[^1];
            RemoveItem(item);
            if (!item.IsDestroyed && !item.Object.IsDestroyPending) return item;
        }
        return null;
    }

    /// <summary>Takes the item out of <see cref="items"/> and announces the new count; the others stay in their slots.</summary>
    public void RemoveItem(IStack item)
    {
        if (item is null || !_items.Remove(item)) return;
        onItemsCountChange?.Invoke(_items.Count);
    }

    /// <summary>Grid slot of index <paramref name="n"/> in the holder's local space, for an item of this shape.</summary>
    public Vector3 SlotFor(int n, IStack item)
    {
        int x = Math.Max(1, _xLines);
        int z = Math.Max(1, _zLines);
        var slot = new Vector3(_size * (n % x), _size * (n / (x * z)), _size * (n / x % z));
        if (item.pivotInCenter) slot.Y += item.stackOffset * 0.5f;
        return slot;
    }

    /// <summary>The zone reported an entry: restarts putting and giving for the hands it handed out.</summary>
    public void OnTriggerStart(Component component)
    {
        _hands = component as Hands;
        if (_canPut)
        {
            _puttingCountDown = RestartRoutine(_puttingCountDown, PutResources(_hands));
        }
        if (_canGive)
        {
            _givingResources = RestartRoutine(_givingResources, GiveResources(_hands));
        }
    }

    /// <summary>The zone reported that the hands left: stops putting and giving.</summary>
    public void OnTriggerEnd()
    {
        if (_canPut) StopRoutine(_puttingCountDown);
        if (_canGive) StopRoutine(_givingResources);
    }

    /// <summary>The put loop: each beat takes one item of the held kind out of the hands; ends when they carry none.</summary>
    /// <remarks>One loop object serves every visit, so one run at a time.</remarks>
    public IEnumerator PutResources(Hands? hands)
    {
        _putHands = hands;
        return (_putLoop ??= new RoutineLoop(PutOne)).Restart(_putDelay);
    }

    private bool PutOne()
    {
        if (!CanTakeItems()) return true;
        if (_putHands is not { } hands || !hands.GetItem(_holdItemsType, out var item) || item is null) return false;
        TakeItem(item);
        return true;
    }

    /// <summary>The give loop: each beat hands the newest item to the hands if they have room; forever.</summary>
    /// <remarks>One loop object serves every visit, so one run at a time.</remarks>
    public IEnumerator GiveResources(Hands? hands)
    {
        _giveHands = hands;
        return (_giveLoop ??= new RoutineLoop(GiveOne)).Restart(_giveDelay);
    }

    private bool GiveOne()
    {
        if (_giveHands is not { } hands || _items.Count == 0 || !hands.CanTakeItems()) return true;
        var item = GetLastItem();
        if (item is null) return true;
        item.DisableAllTweens();
        hands.TakeItem(item);
        return true;
    }
}
