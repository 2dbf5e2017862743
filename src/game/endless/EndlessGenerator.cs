namespace Roadsmith.Game.Endless;

/// <summary>
/// Writes endless level <c>k</c> of a player's seed as a part file of the level scene, in the same form as
/// the designed levels, so that the loader, the content check, autoplay, the crew and the renderer take
/// it as they take those. Each roll gives another level for the same seed and number, for when the proof
/// refuses one. The same seed, number and roll give the same bytes. Any thread.
/// </summary>
public static class EndlessGenerator
{
    /// <summary>The part of the level scene that holds the endless level: scenes/level/endless.json.</summary>
    public const string PartName = "endless";

    /// <summary>The content file the endless level is served as.</summary>
    public const string PartFile = "scenes/level/" + PartName + ".json";

    /// <summary>
    /// The level number its objects are listed under in the level scene: the one after the designed
    /// levels (the level scene's cycle has five), so the content check takes it as a level of its own.
    /// </summary>
    public const int ContentLevel = 6;

    public static GeneratedLevel Generate(int seed, int level, int roll = 0)
    {
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), level, "endless levels start at 1");
        if (roll < 0) throw new ArgumentOutOfRangeException(nameof(roll), roll, "rolls start at 0");
        return new LevelBuilder(seed, level, roll).Build();
    }
}
