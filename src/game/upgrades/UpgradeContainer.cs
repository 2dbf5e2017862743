
namespace DefaultNamespace;

/// <summary>
/// The scene's upgrade levels, their shared price list and their persistence. Effects are never
/// computed from levels: each level gained is announced once through <see cref="OnUpgrade"/>, and at the
/// first start every stored level is replayed the same way. Levels are stored straight into the
/// preferences store (under the prefix followed by the name), whatever the save filter says. Main thread only.
/// </summary>
public sealed class UpgradeContainer : Component
{
    /// <summary>The price of a level that cannot be bought: past the end of the price list, or of a name this scene does not list.</summary>
    public const int NoPrice = int.MaxValue;

    [Scene] private string _savePrefix = "";
    [Scene] private List<string> _upgradeNames = new();
    [Scene] private List<int> _upgradePrices = new();
    private readonly List<Upgrade> _upgrades = new();
    [Scene] private int _maxLevel;

    /// <summary>Raised with an upgrade's name once per level gained, before the level is raised.</summary>
    public UpgradeEvent OnUpgrade = new();

    protected override void OnStart() => LoadUpgrades();

    /// <summary>The level of the named upgrade; 0 for a name this scene does not list, or before the first start.</summary>
    public int GetUpgradeLevel(string upgradeName)
    {
        var upgrade = Find(upgradeName);
        return upgrade?.Value ?? 0;
    }

    /// <summary>
    /// The price of the named upgrade's next level: the price list's entry at its current level. Asked every
    /// frame by the shop rows, also at the highest level, so a level past the end of the list (or an unknown
    /// name) gives <see cref="NoPrice"/> rather than failing.
    /// </summary>
    public int GetPrice(string upgradeName)
    {
        var upgrade = Find(upgradeName);
        if (upgrade is null) return NoPrice;
        int level = upgrade.Value;
        return (uint)level < (uint)_upgradePrices.Count ? _upgradePrices[level] : NoPrice;
    }

    /// <summary>
    /// Gains one level of the named upgrade: announces it, raises it and stores it; false, with nothing
    /// changed, at the highest level or for a name this scene does not list. Takes no money: the caller pays first.
    /// </summary>
    public bool Upgrade(string upgradeName)
    {
        var upgrade = Find(upgradeName);
        if (upgrade is null || upgrade.Value >= _maxLevel) return false;
        // Announced before the level rises: listeners asking for the level during it see the old one.
        OnUpgrade.Invoke(upgradeName);
        upgrade.Value += 1;
        string key = KeyOf(upgradeName);
        Context.Store.SetInt(key, Context.Store.GetInt(key, 0) + 1);
        return true;
    }

    private void LoadUpgrades()
    {
        _upgrades.Clear();
        var store = Context.Store;
        foreach (var upgradeName in _upgradeNames)
        {
            string key = KeyOf(upgradeName);
            _upgrades.Add(new Upgrade(upgradeName, store.GetInt(key, 0)));
            // Effects are rebuilt by counting announcements, so a stored level n is announced n times.
            int replays = store.GetInt(key, 0);
            for (int i = 0; i < replays; i++) OnUpgrade.Invoke(upgradeName);
        }
    }

    private Upgrade? Find(string upgradeName)
    {
        var upgrades = _upgrades;
        for (int i = 0; i < upgrades.Count; i++)
            if (string.Equals(upgrades[i].Name, upgradeName, StringComparison.Ordinal)) return upgrades[i];
        return null;
    }

    private string KeyOf(string upgradeName) => (_savePrefix ?? "") + upgradeName;
}
