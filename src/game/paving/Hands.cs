using System.Numerics;
using DefaultNamespace;

/// <summary>
/// The worker's carried stack: items sit in a grid under <see cref="_holdPosition"/>, layer on layer,
/// up to a capacity that the capacity upgrade raises. A panel over the worker reads "MAX" when full
/// and "EMPTY" when empty (in the chosen language). All members run on the main thread.
/// </summary>
public sealed class Hands : Component, ILabelTexts
{
    // Keys of the language tables.
    private const string FullText = "hud.full";
    private const string EmptyText = "hud.empty";

    [Inject] private UpgradeContainer _container = null!;
    [Scene] private string _upgradeName = "";
    [Scene] private int _upgradeAddition;
    [Scene] private bool _infiniteResources;
    [Scene] private int _maxCount;
    // Room made ahead for at most this many items: a tuning may set a capacity meant as "no limit".
    private const int MaxReserved = 256;
    [Scene] private int _xLines = 3;
    [Scene] private int _zLines = 3;
    [Scene] private float _size = 0.25f;
    [Scene] private Transform _holdPosition = null!;
    [Scene] private CanvasGroup? _maxPanel;
    // The panel's text; without it, the first text label under the panel. A badge drawn behind the
    // text comes first among the panel's children, so the label is not found by its place there.
    [Scene] private TextLabel? _maxText;
    [Scene] private List<IStack> _items = new();

    private Haptics? _haptics;
    private SoundEvents? _sounds;
    private Action<string>? _onUpgrade;

    /// <summary>Whether takes and removals buzz the device; a hired crew member's hands do not.</summary>
    public bool Vibrates { get; set; } = true;

    /// <summary>Raised with the new count after every take and removal.</summary>
    public event Action<int>? onItemsCountChange;

    protected override void OnCreate()
    {
        _haptics = Context.GetSystem<Haptics>();
        _sounds = Context.GetSystem<SoundEvents>();
        ReserveRoom();
    }

    // Room for a full stack, so that filling the hands makes no garbage in play: items become children of the hold point.
    private void ReserveRoom()
    {
        int room = Math.Clamp(_maxCount, 0, MaxReserved) - _items.Count;
        _items.EnsureCapacity(_items.Count + Math.Max(0, room));
        _holdPosition?.ReserveChildren(room);
    }

    protected override void OnEnable()
    {
        _onUpgrade ??= OnUpgrade;
        _container.OnUpgrade.AddListener(_onUpgrade);
    }

    protected override void OnDisable()
    {
        if (_onUpgrade != null) _container.OnUpgrade.RemoveListener(_onUpgrade);
    }

    protected override void OnStart() => onItemsCountChange += CheckForMax;

    /// <summary>
    /// Puts an item on top of the stack if there is room; it flies into its cell. An item these hands
    /// already carry, a missing or a destroyed item is refused, so the stack never holds one twice.
    /// </summary>
    public bool TakeItem(IStack item)
    {
        if (!CanTakeItems()) return false;
        if (item is null || item.IsDestroyed || item.Object.IsDestroyPending || _items.Contains(item)) return false;
        if (Vibrates) _haptics?.Vibrate(20);
        int index = _items.Count;
        var offset = CellOffset(index, item);
        item.Transform.SetParent(_holdPosition, keepWorld: true);
        this.Tweens().MoveLocal(item.Object, offset, 0.5f).SetEase(Ease.OutCubic);
        item.Transform.LocalRotation = Quaternion.Identity;
        _items.Add(item);
        _sounds?.Play(SoundEffect.StackPop);
        onItemsCountChange?.Invoke(_items.Count);
        return true;
    }

    public bool CanTakeItems() => _items.Count < _maxCount;

    /// <summary>How many items the hands hold at most, upgrades included.</summary>
    public int MaxCount => _maxCount;

    /// <summary>The grid offset of a cell under the hold point, without any half-height term.</summary>
    public Vector3 OffsetOn(int index)
    {
        int x = Math.Max(1, _xLines);
        int z = Math.Max(1, _zLines);
        int column = index % x;
        int row = index / x % z;
        int layer = index / (x * z);
        return new Vector3(_size * column, _size * layer, _size * row);
    }

    /// <summary>Slides the items from <paramref name="removedIndex"/> on into their cells after a removal below them.</summary>
    public void UpdateItemsOffset(int removedIndex)
    {
        var tweens = this.Tweens();
        for (int j = Math.Max(0, removedIndex); j < _items.Count; j++)
        {
            var item = _items[j];
            tweens.Cancel(item.Object);
            var offset = CellOffset(j, item);
            if (Vector3.DistanceSquared(item.Transform.LocalPosition, offset) >= 1e-10f)
                tweens.MoveLocal(item.Object, offset, 0.4f).SetEase(Ease.Spring);
        }
    }

    /// <summary>True when an item of that kind is carried, or always with infinite resources.</summary>
    public bool HasItem(ItemsType type)
    {
        if (_infiniteResources) return true;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].type == type) return true;
        return false;
    }

    public int ItemsAmount() => _items.Count;

    public int ItemsAmount(ItemsType type)
    {
        int count = 0;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].type == type) count++;
        return count;
    }

    /// <summary>Removes the lowest carried item of that kind and hands it out; false (and none) when there is none.</summary>
    public bool GetItem(ItemsType type, out IStack? item)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].type != type) continue;
            item = _items[i];
            RemoveItem(item);
            return true;
        }
        item = null;
        return false;
    }

    /// <summary>Removes the top item and hands it out; null when the hands are empty.</summary>
    public IStack? GetLastItem()
    {
        if (_items.Count == 0) return null;
        var item = _items[^1];
        RemoveItem(item);
        return item;
    }

    /// <summary>Takes a carried item out of the stack; the items above slide down. An item not carried here is ignored.</summary>
    public void RemoveItem(IStack? item)
    {
        if (item is null) return;
        int index = _items.IndexOf(item);
        if (index < 0) return;
        if (Vibrates) _haptics?.Vibrate(20);
        _items.RemoveAt(index);
        onItemsCountChange?.Invoke(_items.Count);
        UpdateItemsOffset(index);
    }

    /// <summary>Updates the full/empty panel; the argument (a count) is ignored.</summary>
    public void CheckForMax(int _)
    {
        bool canTake = CanTakeItems();
        Log.Debug(canTake ? "True" : "False");
        if (_maxPanel is null) return;
        if (canTake && _items.Count > 0)
        {
            this.Tweens().Alpha(_maxPanel, 0f, 0.3f);
            return;
        }
        var label = PanelLabel();
        if (label != null) label.Text = canTake ? EmptyText : FullText;
        this.Tweens().Alpha(_maxPanel, 1f, 0.3f);
    }

    /// <summary>Replaces the capacity set in the scene (the tuning overrides use it).</summary>
    public void SetMaxCount(int count)
    {
        _maxCount = count;
        ReserveRoom();
    }

    private void OnUpgrade(string upgradeName)
    {
        if (!string.Equals(upgradeName, _upgradeName, StringComparison.Ordinal)) return;
        _maxCount += _upgradeAddition;
        ReserveRoom();
        CheckForMax(_items.Count);
    }

    private Vector3 CellOffset(int index, IStack item)
    {
        var offset = OffsetOn(index);
        if (item.pivotInCenter) offset.Y += item.stackOffset * 0.5f;
        return offset;
    }

    public IEnumerable<(TextLabel Label, string Text)> TextsShown(Func<string, string> lookup)
    {
        if (_maxPanel is null || PanelLabel() is not { } label) yield break;
        yield return (label, lookup(FullText));
        yield return (label, lookup(EmptyText));
    }

    private TextLabel? PanelLabel() => _maxText ?? _maxPanel!.GetComponentInChildren<TextLabel>(includeInactive: true);
}
