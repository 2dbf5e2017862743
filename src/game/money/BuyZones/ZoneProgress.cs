using Game;
using Game.Resources;

/// <summary>What a buy zone holds back, for those who choose which zone to walk to (autoplay, the goal pointer).</summary>
public static class ZoneProgress
{
    /// <summary>Whether <paramref name="zone"/> still sells, unshown, a road or something that gives asphalt.</summary>
    public static bool HoldsBackProgress(BuyObject zone)
    {
        // By index: a foreach over the read-only list would box its enumerator at every look.
        var sold = zone.SellingObjects;
        for (int i = 0; i < sold.Count; i++)
        {
            var selling = sold[i];
            if (selling is null || selling.ActiveInHierarchy) continue;
            if (selling.GetComponentInChildren<Road>(includeInactive: true) != null) return true;
            if (selling.GetComponentInChildren<Factory>(includeInactive: true) != null) return true;
            if (selling.GetComponentInChildren<Supplier>(includeInactive: true) != null) return true;
        }
        return false;
    }
}
