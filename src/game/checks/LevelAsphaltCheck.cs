using Game;
using Game.Resources;

namespace Roadsmith.Game.Checks;

/// <summary>
/// A level with roads needs somewhere to get asphalt: a pile (<see cref="Supplier"/>) or a plant
/// (<see cref="Factory"/>) there from the start or sold by one of its zones; without one its roads could never be paved.
/// </summary>
public sealed class LevelAsphaltCheck : ISceneCheck
{
    public IEnumerable<SceneLoadException> Check(Scene scene)
    {
        var validator = scene.FindAll<VictoryValidator>().FirstOrDefault();
        if (validator is null) yield break;
        var roads = scene.FindAll<Road>().Where(r => r.Enabled).ToList();
        var sources = scene.FindAll<Supplier>().Where(s => s.Enabled).Select(s => s.Object)
            .Concat(scene.FindAll<Factory>().Where(f => f.Enabled).Select(f => f.Object)).ToList();
        var zones = scene.FindAll<BuyObject>();
        var dry = LevelPresence.Levels(scene)
            .Where(level => roads.Any(r => LevelPresence.IsPresentOrForSale(r.Object, level, zones))
                && !sources.Any(s => LevelPresence.IsPresentOrForSale(s, level, zones)))
            .ToList();
        if (dry.Count == 0) yield break;
        yield return new SceneLoadException(scene.File, validator.Object.FileId, nameof(VictoryValidator), null,
            $"{LevelPresence.LevelsHave(dry)} roads but no asphalt source (a Supplier or a Factory, there from the start or sold by a zone), so {(dry.Count == 1 ? "its" : "their")} roads could never be paved");
    }
}
