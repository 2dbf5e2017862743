
namespace Game;

/// <summary>
/// The scene's level data for the level cycle: how many levels are designed. Level numbers past the
/// last designed one play the designed ones again in turn (with 3 designed, level 4 plays level 1's
/// content and level 101 level 2's), so no level number is ever an empty world.
/// </summary>
public sealed class LevelCycle : Component
{
    [Scene] private int _designedLevels;

    public int DesignedLevels => _designedLevels;

    /// <summary>The designed level whose content plays at <paramref name="level"/>; the level itself when there is no cycle or it is designed.</summary>
    public static int ContentLevel(int level, int designedLevels)
    {
        if (designedLevels <= 0 || level <= designedLevels) return level;
        return (level - 1) % designedLevels + 1;
    }

    /// <summary>
    /// The content level for <paramref name="level"/> by the first level cycle in <paramref name="scene"/>, or the level itself without one.
    /// On the endless track it is the one after the designed levels, where the generated level's objects are listed.
    /// </summary>
    public static int ContentLevel(Scene? scene, int level)
    {
        var cycle = scene?.FindFirst<LevelCycle>(includeInactive: true);
        if (VictoryValidator.PlaysEndless && cycle is not null) return cycle._designedLevels + 1;
        return cycle is not null ? ContentLevel(level, cycle._designedLevels) : level;
    }
}
