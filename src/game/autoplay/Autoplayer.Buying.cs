using System.Globalization;
using System.Numerics;
using DefaultNamespace;
using Game.Resources;

// Buying: zones that stand between the worker and unfinished roads or production, and the upgrades
// it has a rule for. Zones are bought by standing in them, upgrades by clicking their row's button
// through the pointer once the pad's panel takes touches.
public sealed partial class Autoplayer
{
    private const float ZoneArrive = 0.5f;
    private const float ZoneGiveUpSeconds = 8f;
    private const float PanelGiveUpSeconds = 4f;
    private const float RetrySeconds = 6f;
    private const float TravelGiveUpSeconds = 30f;
    private const float StepOutDistance = 3.5f;

    // Levels it buys of each upgrade, in order of preference, when the money is there beyond what the
    // zones it still needs will cost.
    private static readonly (string Name, int Level)[] UpgradeRules = [("Capacity", 1), ("Speed", 1), ("Factory", 1), ("Capacity", 2)];

    private readonly List<BuyObject> _zones = new();
    private readonly List<PlayerUpgradeDisplay> _rows = new();
    private readonly List<UpgradeDisplayTrigger> _pads = new();
    private UpgradeContainer? _upgrades;
    private BuyObject? _zoneToBuy;
    private PlayerUpgradeDisplay? _rowToBuy;
    private UpgradeDisplayTrigger? _pad;
    private float _buyingFor;
    private float _retryAt;
    private bool _refreshRoads;

    // Where to walk after a gradual zone stopped taking money with the worker inside: only walking in
    // again starts a new run of payments.
    private Vector3? _stepOut;
    private Action<BuyObject>? _onBought;
    // "buying X" for every zone of the scene and every upgrade it has a rule for, made when the scene
    // starts, so that setting out to buy something makes no text in that frame.
    private readonly Dictionary<string, string> _buyingActivities = new(StringComparer.Ordinal);

    /// <summary>True while it is on its way to buy something, standing there, or stepping out of a zone to walk in again.</summary>
    private bool IsBuying => _zoneToBuy != null || _rowToBuy != null || _stepOut != null;

    /// <summary>What autoplay bought in the current scene, in order, for logs and tests.</summary>
    public List<string> Bought { get; } = new();

    private void BindBuying(Scene? scene)
    {
        _zoneToBuy = null;
        _rowToBuy = null;
        _pad = null;
        _retryAt = 0f;
        _stepOut = null;
        _refreshRoads = false;
        Bought.Clear();
        _upgrades = scene?.FindFirst<UpgradeContainer>();
        if (scene is null) return;
        _onBought ??= OnZoneBought;
        scene.FindAll(_zones, includeInactive: true);
        foreach (var zone in _zones) zone.OnBuy += _onBought;
        _buyingActivities.Clear();
        foreach (var zone in _zones) BuyingActivity(zone.Name);
        foreach (var (name, _) in UpgradeRules) BuyingActivity(name);
    }

    private void OnZoneBought(BuyObject zone)
    {
        zone.OnBuy -= _onBought;
        _refreshRoads = true;
        _fixturesStale = true;
        _boughtInFrame = _context.Time.FrameCount;
        Note($"bought the zone '{zone.Name}' for {zone.cost.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>True when buying decides where to go this frame (<paramref name="target"/> null: stand still).</summary>
    private bool ChooseBuy(Vector3 worker, float dt, out Vector3? target)
    {
        target = null;
        if (_refreshRoads)
        {
            _refreshRoads = false;
            _brain.RefreshRoads();
        }
        if (_zoneToBuy != null) return GoBuyZone(worker, dt, out target);
        if (_rowToBuy != null) return GoBuyUpgrade(worker, dt, out target);
        if (_stepOut is { } away)
        {
            if (Flat(away - worker).Length() > ZoneArrive)
            {
                target = away;
                return true;
            }
            _stepOut = null;
        }
        if (PlaySeconds < _retryAt) return false;

        int money = _player!.wallet.MoneyValue;
        int reserve = 0;
        BuyObject? affordable = null;
        // With no road left to earn from, a gradual zone is worth paying into with whatever there is.
        bool nothingToPave = !_brain.AnyRoadLeft();
        // The zones found at binding, the inactive ones with them: buying reveals some, destroys others.
        foreach (var zone in _zones)
        {
            if (!zone.IsActiveAndEnabled || zone.Object.IsDestroyPending || !ZoneProgress.HoldsBackProgress(zone)) continue;
            reserve += zone.RemainingCost;
            bool worthIt = money >= zone.RemainingCost || (nothingToPave && zone is BuyWithProgress && money > 0);
            if (affordable is null && worthIt && _brain.Reachable(worker, ZonePosition(zone))) affordable = zone;
        }
        // A hire is paid from what the zones it still needs leave over: where the roads pay a fixed sum,
        // spending that on a crew could leave the last zone out of reach and the level unfinished.
        if (affordable is null && !nothingToPave && HireWorthIt(worker, money - reserve) is { } hire) affordable = hire;
        if (affordable != null)
        {
            _zoneToBuy = affordable;
            _buyingFor = 0f;
            return GoBuyZone(worker, dt, out target);
        }
        if (ChooseUpgrade(money - reserve) is { } row && PadOf(row) is { } pad && _brain.InSight(worker, pad.Transform.Position))
        {
            _rowToBuy = row;
            _pad = pad;
            _buyingFor = 0f;
            return GoBuyUpgrade(worker, dt, out target);
        }
        return false;
    }

    /// <summary>
    /// A hire zone in reach of <paramref name="money"/> (what is spare) when nothing it needs comes cheaper:
    /// no zone that opens roads or production, and not the next upgrade it has a rule for.
    /// </summary>
    private BuyObject? HireWorthIt(Vector3 worker, int money)
    {
        BuyObject? hire = null;
        foreach (var zone in _zones)
        {
            if (!zone.IsActiveAndEnabled || zone.Object.IsDestroyPending || !Hires(zone)) continue;
            if (zone.RemainingCost <= money && _brain.Reachable(worker, ZonePosition(zone)) && (hire is null || zone.RemainingCost < hire.RemainingCost)) hire = zone;
        }
        if (hire is null) return null;
        int price = hire.RemainingCost;
        foreach (var zone in _zones)
            if (zone.IsActiveAndEnabled && !zone.Object.IsDestroyPending && ZoneProgress.HoldsBackProgress(zone) && zone.RemainingCost < price) return null;
        if (NextUpgradePrice() is { } upgrade && upgrade < price) return null;
        return hire;
    }

    /// <summary>A zone that sells a crew member.</summary>
    private static bool Hires(BuyObject zone)
    {
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var selling = zone.SellingObjects;
        for (int i = 0; i < selling.Count; i++)
            if (selling[i] is { ActiveInHierarchy: false } o && o.GetComponentInChildren<CrewMember>(includeInactive: true) != null) return true;
        return false;
    }

    /// <summary>The price of the first upgrade rule not yet met that the level sells; null when none is left.</summary>
    private int? NextUpgradePrice()
    {
        if (_upgrades is null) return null;
        foreach (var (name, level) in UpgradeRules)
        {
            if (name == "Factory" && !_factoryRuns) continue;
            if (_upgrades.GetUpgradeLevel(name) >= level) continue;
            foreach (var row in _rows)
                if (row.IsActiveAndEnabled && !row.IsComplete && row.UpgradeName == name) return _upgrades.GetPrice(name);
        }
        return null;
    }

    private bool GoBuyZone(Vector3 worker, float dt, out Vector3? target)
    {
        var zone = _zoneToBuy!;
        target = null;
        if (zone.IsDestroyed || zone.Object.IsDestroyPending || !zone.IsActiveAndEnabled)
        {
            _zoneToBuy = null;
            return false;
        }
        Activity = BuyingActivity(zone.Name);
        var at = ZonePosition(zone);
        _buyingFor += dt;
        if (Flat(at - worker).Length() > ZoneArrive)
        {
            if (_buyingFor > TravelGiveUpSeconds) return GiveUp(zone.Name);
            target = _brain.WayTo(worker, at);
            return true;
        }
        // Standing still inside: a plain zone charges after its delay, a gradual one streams.
        if (_buyingFor > TravelGiveUpSeconds + ZoneGiveUpSeconds)
        {
            Log($"gave up buying the zone '{zone.Name}' ({zone.RemainingCost.ToString(CultureInfo.InvariantCulture)} left)");
            _zoneToBuy = null;
            _retryAt = PlaySeconds + RetrySeconds;
            if (zone is BuyWithProgress) _stepOut = StepOutOf(at, worker);
            return false;
        }
        return true;
    }

    private PlayerUpgradeDisplay? ChooseUpgrade(int spare)
    {
        if (_upgrades is null || spare <= 0) return null;
        foreach (var (name, level) in UpgradeRules)
        {
            if (name == "Factory" && !_factoryRuns) continue;
            if (_upgrades.GetUpgradeLevel(name) >= level) continue;
            if (_upgrades.GetPrice(name) > spare) return null;
            foreach (var row in _rows)
                if (row.IsActiveAndEnabled && !row.IsComplete && row.UpgradeName == name) return row;
        }
        return null;
    }

    private UpgradeDisplayTrigger? PadOf(PlayerUpgradeDisplay row)
    {
        foreach (var pad in _pads)
            if (pad.IsActiveAndEnabled && pad.Display is { } display && row.Transform.IsChildOf(display.Transform)) return pad;
        return null;
    }

    private bool GoBuyUpgrade(Vector3 worker, float dt, out Vector3? target)
    {
        var row = _rowToBuy!;
        var pad = _pad!;
        target = null;
        Activity = BuyingActivity(row.UpgradeName);
        var at = pad.Transform.Position;
        _buyingFor += dt;
        if (Flat(at - worker).Length() > ZoneArrive)
        {
            if (_buyingFor > TravelGiveUpSeconds) return GiveUp(row.UpgradeName);
            target = _brain.WayTo(worker, at);
            return true;
        }
        var display = pad.Display!;
        var button = row.UpgradeButton;
        if (display.blocksRaycasts && display.alpha >= 0.99f && button is { IsInteractable: true })
        {
            string name = row.UpgradeName;
            int level = _upgrades!.GetUpgradeLevel(name);
            int price = _upgrades.GetPrice(name);
            Click(button);
            if (_upgrades.GetUpgradeLevel(name) > level)
                Note($"bought {name} level {(level + 1).ToString(CultureInfo.InvariantCulture)} for {price.ToString(CultureInfo.InvariantCulture)}");
            _rowToBuy = null;
            _retryAt = PlaySeconds + 1f;
            return true;
        }
        return _buyingFor > TravelGiveUpSeconds + PanelGiveUpSeconds ? GiveUp(row.UpgradeName) : true;
    }

    private string BuyingActivity(string what)
    {
        if (!_buyingActivities.TryGetValue(what, out var activity)) _buyingActivities.Add(what, activity = "buying " + what);
        return activity;
    }

    private bool GiveUp(string what)
    {
        Log($"gave up buying {what}");
        _zoneToBuy = null;
        _rowToBuy = null;
        _retryAt = PlaySeconds + RetrySeconds;
        return false;
    }

    // A point clear of a zone the worker stands in, on the side it stands (towards -z from the middle).
    private static Vector3 StepOutOf(Vector3 zone, Vector3 worker)
    {
        var side = Flat(worker - zone);
        side = side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) : -Vector3.UnitZ;
        return zone + side * StepOutDistance;
    }

    private static Vector3 ZonePosition(BuyObject zone) => (zone.Trigger?.Transform ?? zone.Transform).Position;

    /// <summary>Presses and releases the pointer on the button's middle, as a player's tap would.</summary>
    private void Click(Button button)
    {
        Release();
        var pointer = _context.GetSystem<UIPointer>();
        var at = UILayout.ScreenRectOf(button.Object, pointer.ScreenSize).Center;
        pointer.PointerDown(at);
        pointer.PointerUp(at);
    }

    private void Note(string what)
    {
        Bought.Add(what);
        Log(what);
    }

    private void Log(string what) => _context.Log.Info(what, "autoplay");
}
