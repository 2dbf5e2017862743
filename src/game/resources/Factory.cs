using System.Collections;
using System.Numerics;
using DefaultNamespace;

namespace Game.Resources;

/// <summary>
/// Produces stack items on its own: every <see cref="_spawnDelay"/>, if its holder has room, it sends
/// a batch of fresh clones along a conveyor from <see cref="_startPoint"/> to <see cref="_endPoint"/>
/// and hands them into <see cref="_holder"/>. Its upgrade shortens the delay. Main thread only.
/// </summary>
public sealed class Factory : Component
{
    [Inject] private UpgradeContainer _container = null!;
    [Scene] private string _upgradeName = "Factory";
    [Scene] private float _delayMultiplier = 0.9f;
    [Scene] private ResourceHolder? _holder;
    [Scene] private float _spawnDelay;
    [Scene] private int _resourcesCountToSpawn;
    [Scene] private float _timeBetweenResourcesSpawn;
    [Scene] private IStack? _itemTemplate;
    [Scene] private float _timeToReachEnd;
    [Scene] private Transform? _startPoint;
    [Scene] private Transform? _endPoint;

    private Action<string>? _onUpgrade;

    // Waits are immutable and shared by every batch in flight; made anew only when the time changes.
    private WaitForSeconds? _gapWait;
    private WaitForSeconds? _travelWait;

    /// <summary>The time between two batch checks, after the upgrades applied so far.</summary>
    public float SpawnDelay => _spawnDelay;

    protected override void OnCreate()
    {
        // Levels keep the factor within 0 to 1: above 1 every upgrade would slow the factory down.
        _delayMultiplier = Math.Clamp(_delayMultiplier, 0f, 1f);
    }

    protected override void OnEnable()
    {
        _onUpgrade ??= OnUpgrade;
        _container?.OnUpgrade.AddListener(_onUpgrade);
    }

    protected override void OnDisable()
    {
        if (_onUpgrade != null) _container?.OnUpgrade.RemoveListener(_onUpgrade);
    }

    protected override void OnStart() => StartRoutine(TakeResources());

    /// <summary>Listener on the container's announcements: one level of this factory's upgrade shortens the next waits.</summary>
    public void OnUpgrade(string upgradeName)
    {
        if (string.Equals(upgradeName, _upgradeName, StringComparison.Ordinal)) _spawnDelay *= _delayMultiplier;
    }

    /// <summary>The production loop: a batch whenever the holder has room at a check, then one delay; forever.</summary>
    public IEnumerator TakeResources()
    {
        var wait = new WaitForSeconds(_spawnDelay);
        while (true)
        {
            if (_holder != null && _itemTemplate != null && _holder.CanTakeItems()) StartRoutine(GiveResource());
            // The delay may change with an upgrade; the wait takes it as it is yielded.
            wait.Seconds = _spawnDelay;
            yield return wait;
        }
    }

    /// <summary>One batch: clone the items one gap apart, let them travel, then hand them over one gap apart.</summary>
    public IEnumerator GiveResource()
    {
        int count = Math.Max(0, _resourcesCountToSpawn);
        if (count == 0 || _itemTemplate is null || _startPoint is null || _endPoint is null) yield break;
        var batch = new IStack[count];
        var gap = Reused(ref _gapWait, _timeBetweenResourcesSpawn);
        var tweens = this.Tweens();
        for (int i = 0; i < count; i++)
        {
            if (i > 0) yield return gap;
            var copy = Context.Instantiate(_itemTemplate.Object, _startPoint.Position, Quaternion.Identity);
            var item = copy.GetComponent<IStack>()!;
            item.DisablePickUp();
            float lift = item.pivotInCenter ? item.stackOffset : 0f;
            item.Transform.Position += new Vector3(0f, lift, 0f);
            tweens.Move(copy, _endPoint.Position + new Vector3(0f, lift, 0f), _timeToReachEnd);
            batch[i] = item;
        }

        float travel = _timeToReachEnd - _timeBetweenResourcesSpawn * count;
        if (travel > 0f) yield return Reused(ref _travelWait, travel);
        else yield return null;

        for (int i = 0; i < count; i++)
        {
            if (i > 0) yield return gap;
            var item = batch[i];
            if (item.IsDestroyed || item.Object.IsDestroyPending) continue;
            if (_holder is null || !_holder.TakeItem(item)) item.Disappear();
        }
    }

    private static WaitForSeconds Reused(ref WaitForSeconds? wait, float seconds)
    {
        wait ??= new WaitForSeconds(seconds);
        wait.Seconds = seconds;
        return wait;
    }
}
