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
        foreach (var (from, to) in Runs(bare))
            yield return new SceneLoadException(scene.File, validator.Object.FileId, nameof(VictoryValidator), null,
                (from == to ? $"level {from} has" : $"levels {from} to {to} have") + " no road to pave, so the level could never be won");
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

    private static IEnumerable<(int From, int To)> Runs(List<int> levels)
    {
        for (int i = 0; i < levels.Count;)
        {
            int j = i;
            while (j + 1 < levels.Count && levels[j + 1] == levels[j] + 1) j++;
            yield return (levels[i], levels[j]);
            i = j + 1;
        }
    }
}
