namespace Roadsmith.Game.Checks;

/// <summary>The game's own rules for `--check`, each run on every scene after the platform's: a level scene's levels must be winnable, show their win, and keep scenery off their roads and zones.</summary>
public static class LevelChecks
{
    /// <summary>Every game rule, in the order their problems are listed.</summary>
    public static IReadOnlyList<ISceneCheck> All { get; } = [new LevelRoadsCheck(), new LevelAsphaltCheck(), new LevelVictoryCheck(), new RoadFinishCheck(), new SceneryOffRoadsCheck()];
}
