using Game;

namespace Roadsmith.Game.Checks;

/// <summary>
/// Which objects a level scene keeps at each of its levels, worked out from its
/// <see cref="LevelDependingObject"/>s as their first starts would decide it: what the level rules share.
/// </summary>
internal static class LevelPresence
{
    /// <summary>The levels to check: 1 to the last one any level switch names (just 1 without switches).</summary>
    public static IEnumerable<int> Levels(Scene scene) =>
        Enumerable.Range(1, Math.Max(1, scene.FindAll<LevelDependingObject>().SelectMany(d => d.NamedLevels).DefaultIfEmpty(1).Max()));

    /// <summary>Whether the object is active at the level's start: its own flag, or what an enabled level switch on it decides, under active parents.</summary>
    public static bool IsPresent(SceneObject o, int level) => IsPresent(o, level, null);

    /// <summary>
    /// Whether the object is there at the level or comes when a zone there is bought: as <see cref="IsPresent(SceneObject, int)"/>,
    /// except that an inactive object a buy zone of that level sells (it or a parent) counts as there.
    /// </summary>
    public static bool IsPresentOrForSale(SceneObject o, int level, IReadOnlyList<BuyObject> zones) => IsPresent(o, level, zones);

    private static bool IsPresent(SceneObject o, int level, IReadOnlyList<BuyObject>? zones)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var obj = t.Object;
            if (!obj.ActiveSelf && !(zones != null && zones.Any(z => z.Enabled && z.SellingObjects.Contains(obj) && IsPresent(z.Object, level, null)))) return false;
            var levelSwitch = obj.GetComponent<LevelDependingObject>();
            if (levelSwitch is { Enabled: true } && !levelSwitch.IsPresentAt(level)) return false;
        }
        return true;
    }

    /// <summary>Whether the object belongs to the level at all, shown from the start or later: only the level switches on it and its parents count, not its active flags.</summary>
    public static bool IsThere(SceneObject o, int level)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<LevelDependingObject>() is { Enabled: true } levelSwitch && !levelSwitch.IsPresentAt(level)) return false;
        return true;
    }

    /// <summary>"level 2 has" or "levels 2-5, 8 have", for the start of a problem about those levels.</summary>
    public static string LevelsHave(List<int> levels) => levels.Count == 1 ? $"level {levels[0]} has" : $"levels {Describe(levels)} have";

    /// <summary>"2-5, 8, 10" for the first few runs of level numbers, then how many more levels there are.</summary>
    public static string Describe(List<int> levels)
    {
        const int Shown = 8;
        var runs = new List<string>();
        int i = 0;
        for (; i < levels.Count && runs.Count < Shown; i++)
        {
            int from = levels[i];
            while (i + 1 < levels.Count && levels[i + 1] == levels[i] + 1) i++;
            runs.Add(from == levels[i] ? $"{from}" : $"{from}-{levels[i]}");
        }
        return string.Join(", ", runs) + (i < levels.Count ? $" and {levels.Count - i} more" : "");
    }
}
