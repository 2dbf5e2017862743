using Game;

/// <summary>
/// Counts the roads a buy zone sells as unfinished for as long as the zone stands. The level's validator
/// counts only roads that are enabled, and a road behind a zone stays inactive until bought, so without this
/// a level could be won by finishing the roads in front of the zone. Put it on the zone's object: it adds its
/// roads when enabled and takes them back when the zone goes (bought, restored or unloaded).
/// </summary>
public sealed class RoadsBehindZone : Component
{
    [Inject] private VictoryValidator _validator = null!;
    private int _counted;

    /// <summary>How many roads it holds in the count now.</summary>
    public int Counted => _counted;

    protected override void OnEnable()
    {
        var zone = GetComponent<BuyObject>();
        if (zone is null)
        {
            Log.Error($"RoadsBehindZone on '{Object.Path}' needs a BuyObject beside it.");
            return;
        }
        _counted = 0;
        foreach (var selling in zone.SellingObjects)
        {
            if (selling is null || selling.ActiveInHierarchy) continue;
            _counted += selling.GetComponentsInChildren<Road>(includeInactive: true).Count;
        }
        for (int i = 0; i < _counted; i++) _validator.AddRoad();
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _counted; i++) _validator.RemoveRoad();
        _counted = 0;
    }
}
