using Game;

namespace Roadsmith.Game.Checks;

/// <summary>
/// A level scene (one with a <see cref="VictoryValidator"/>) must give every level a road to pave, or
/// that level could never be won.
/// </summary>
public sealed class LevelRoadsCheck : ISceneCheck
{
    public IEnumerable<SceneLoadException> Check(Scene scene)
    {
        var validator = scene.FindAll<VictoryValidator>().FirstOrDefault();
        if (validator is null) yield break;
        var roads = scene.FindAll<Road>();
        var bare = LevelPresence.Levels(scene).Where(level => !roads.Any(r => r.Enabled && LevelPresence.IsPresent(r.Object, level))).ToList();
        if (bare.Count == 0) yield break;
        yield return new SceneLoadException(scene.File, validator.Object.FileId, nameof(VictoryValidator), null,
            $"{LevelPresence.LevelsHave(bare)} no road to pave, so {(bare.Count == 1 ? "it" : "they")} could never be won");
    }
}
