using Game;

namespace Roadsmith.Game.Checks;

/// <summary>
/// A level scene (one with a <see cref="VictoryValidator"/>) must give every level a road to pave, or
/// that level could never be won. Which objects a level keeps is worked out from the scene's
/// <see cref="LevelDependingObject"/>s as their first starts would decide it, for every level they name.
/// </summary>
public sealed class LevelRoadsCheck : ISceneCheck
{
    public IEnumerable<SceneLoadException> Check(Scene scene)
    {
        var validator = scene.FindAll<VictoryValidator>().FirstOrDefault();
        if (validator is null) yield break;
        var roads = scene.FindAll<Road>();
        int last = Math.Max(1, scene.FindAll<LevelDependingObject>().SelectMany(d => d.NamedLevels).DefaultIfEmpty(1).Max());
        var bare = new List<int>();
        for (int level = 1; level <= last; level++)
            if (!roads.Any(r => r.Enabled && IsPresent(r.Object, level))) bare.Add(level);
        if (bare.Count == 0) yield break;
        string which = bare.Count == 1 ? $"level {bare[0]} has" : $"levels {Describe(bare)} have";
        yield return new SceneLoadException(scene.File, validator.Object.FileId, nameof(VictoryValidator), null,
            $"{which} no road to pave, so {(bare.Count == 1 ? "it" : "they")} could never be won");
    }

    /// <summary>Whether the object is active at the level's start: its own flag, or what an enabled level switch on it decides, under active parents.</summary>
    private static bool IsPresent(SceneObject o, int level)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var obj = t.Object;
            if (!obj.ActiveSelf) return false;
            var levelSwitch = obj.GetComponent<LevelDependingObject>();
            if (levelSwitch is { Enabled: true } && !levelSwitch.IsPresentAt(level)) return false;
        }
        return true;
    }

    /// <summary>"2-5, 8, 10" for the first few runs of level numbers, then how many more levels there are.</summary>
    private static string Describe(List<int> levels)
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
