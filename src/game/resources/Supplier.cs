using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Game.Resources;

/// <summary>
/// A regenerating pile of stack items. While the worker's hands stand in <see cref="_trigger"/> it
/// hands over one fresh clone of the item template per <see cref="_takeDelay"/>, hiding the top pile
/// item each time; hidden pile items pop back one at a time on a timer. Main thread only.
/// </summary>
public sealed class Supplier : Component
{
    private const float PopInDuration = 0.3f;

    [Scene] private TriggerObject _trigger = null!;
    [Scene] private IStack? _itemTemplate;
    [Scene] private float _takeDelay = 0.5f;
    // The hand-over loop starts at every visit of the zone: it and its handle are made once.
    private RoutineLoop? _takeLoop;
    private Hands? _takeHands;
    [Scene] private float _respawnTime = 1f;
    private float _timeToRespawn;
    [Scene] private Transform? _suppliesParent;
    [Scene] private bool _searchOnStart = true;
    [Scene] private List<IStack> _supplies = new();
    [Scene] private bool _isMaxAtStart;
    [Scene] private int _countOnStart = 1;
    private Hands? _hands;
    private int _maxSupplies;
    private int _currentSupply;
    private Routine? _countDown;

    // Each pile item's scene scale: a pop-in always grows back to it, even when the item was hidden
    // again before its previous pop-in had finished.
    private Vector3[] _supplyScales = [];
    private bool _templateUsable;
    private Action<Component>? _onStart;
    private Action? _onEnd;

    /// <summary>The zone whose start and end reports drive the hand-overs.</summary>
    public TriggerObject Trigger => _trigger;

    /// <summary>How many pile items are shown now.</summary>
    public int CurrentSupply => _currentSupply;

    /// <summary>How many pile items the supplier has, fixed at its first start.</summary>
    public int MaxSupplies => _maxSupplies;

    protected override void OnCreate()
    {
        _takeLoop ??= new RoutineLoop(TakeOne);
        _countDown ??= IdleRoutine();
        if (_trigger is null) return;
        _onStart = TriggerStart;
        _onEnd = TriggerEnd;
        _trigger.OnTriggerStart += _onStart;
        _trigger.OnTriggerEnd += _onEnd;
    }

    protected override void OnDestroy()
    {
        if (_trigger is null || _onStart is null) return;
        _trigger.OnTriggerStart -= _onStart;
        _trigger.OnTriggerEnd -= _onEnd;
    }

    protected override void OnStart()
    {
        if (_searchOnStart && _suppliesParent != null)
        {
            foreach (var item in _suppliesParent.Object.GetComponentsInChildren<IStack>())
                if (!_supplies.Contains(item)) _supplies.Add(item);
        }
        _supplies.RemoveAll(static s => s is null);
        _maxSupplies = _supplies.Count;
        _supplyScales = new Vector3[_maxSupplies];
        for (int i = 0; i < _maxSupplies; i++) _supplyScales[i] = _supplies[i].Transform.LocalScale;

        if (_isMaxAtStart) _countOnStart = _maxSupplies;
        if (_countOnStart > _maxSupplies || _countOnStart < 0)
        {
            Log.Warning($"Supplier '{Object.Path}' should show {_countOnStart} items at start but has {_maxSupplies}; showing {Math.Clamp(_countOnStart, 0, _maxSupplies)}.");
            _countOnStart = Math.Clamp(_countOnStart, 0, _maxSupplies);
        }
        _currentSupply = _countOnStart;
        UpdateSuppliesCount();
        _templateUsable = CheckTemplate();
    }

    /// <summary>Every physics step: the regrowth timer, which runs whether or not the pile is full.</summary>
    protected override void OnPhysicsStep()
    {
        _timeToRespawn += Time.DeltaTime;
        if (_timeToRespawn > _respawnTime)
        {
            AddSupply();
            _timeToRespawn = 0f;
        }
    }

    /// <summary>The zone reported an entry: restarts the hand-over loop for the hands it handed out.</summary>
    public void TriggerStart(Component component)
    {
        _hands = component as Hands;
        _countDown = RestartRoutine(_countDown, TakeSupplies(_hands));
    }

    /// <summary>The zone reported that the hands left: stops handing over, also in the middle of a wait.</summary>
    public void TriggerEnd()
    {
        StopRoutine(_countDown);
    }

    /// <summary>
    /// The hand-over loop: one full delay, then one item if the pile shows one and the hands have room; forever.
    /// One loop object serves every visit, so one run at a time.
    /// </summary>
    public IEnumerator TakeSupplies(Hands? hands)
    {
        _takeHands = hands;
        return (_takeLoop ??= new RoutineLoop(TakeOne)).Restart(_takeDelay);
    }

    private bool TakeOne()
    {
        var hands = _takeHands;
        if (hands != null && _templateUsable && GetLastSupply(out var point) && hands.CanTakeItems())
            hands.TakeItem(SpawnSupply(point));
        return true;
    }

    /// <summary>Shows pile items 0 to <see cref="_countOnStart"/> − 1 and hides the rest; the shown count follows.</summary>
    public void UpdateSuppliesCount()
    {
        int shown = Math.Clamp(_countOnStart, 0, _supplies.Count);
        for (int i = 0; i < _supplies.Count; i++) _supplies[i].Object.SetActive(i < shown);
        _currentSupply = Math.Min(shown, _maxSupplies);
    }

    /// <summary>The transform of the top shown pile item; false when the pile shows none.</summary>
    public bool GetLastSupply([NotNullWhen(true)] out Transform? point)
    {
        if (_currentSupply <= 0)
        {
            point = null;
            return false;
        }
        point = GetCurrentSupply().Transform;
        return true;
    }

    private IStack SpawnSupply(Transform point)
    {
        var copy = Context.Instantiate(_itemTemplate!.Object, point.Position, point.Rotation);
        var item = copy.GetComponent<IStack>()!;
        item.ItemFromSpawed(GetCurrentSupply());
        PutAwaySupply();
        return item;
    }

    private void AddSupply()
    {
        if (_currentSupply >= _maxSupplies) return;
        int index = _currentSupply;
        var item = _supplies[index];
        _currentSupply++;
        var tweens = this.Tweens();
        tweens.Cancel(item.Object);
        item.Transform.LocalScale = Vector3.Zero;
        item.Object.SetActive(true);
        tweens.Scale(item.Object, _supplyScales[index], PopInDuration).SetEase(Ease.OutCubic);
    }

    private IStack PutAwaySupply()
    {
        var top = GetCurrentSupply();
        _currentSupply--;
        top.OnFromSupplytake();
        return top;
    }

    private IStack GetCurrentSupply() => _supplies[_currentSupply - 1];

    // A missing template, or one of a kind the pile does not show, would hand the worker something
    // other than what the pile promises: such a supplier regrows its pile but hands nothing over.
    private bool CheckTemplate()
    {
        if (_itemTemplate is null)
        {
            Log.Warning($"Supplier '{Object.Path}' has no item template and hands nothing over.");
            return false;
        }
        for (int i = 0; i < _supplies.Count; i++)
        {
            if (_supplies[i].type == _itemTemplate.type) continue;
            Log.Warning($"Supplier '{Object.Path}' clones {_itemTemplate.type} items but its pile shows {_supplies[i].type}; it hands nothing over.");
            return false;
        }
        return true;
    }
}
