using System.Globalization;
using Game;

namespace Roadsmith.Game.Checks;

/// <summary>
/// Every road a level counts must be able to finish, or the level could never be won: a surface to paint
/// and a counter beside it, a threshold the painted share can pass, a collider on a layer the paver's ray looks at.
/// </summary>
public sealed class RoadFinishCheck : ISceneCheck
{
    public IEnumerable<SceneLoadException> Check(Scene scene)
    {
        if (scene.FindAll<VictoryValidator>().FirstOrDefault() is null) yield break;
        var levels = LevelPresence.Levels(scene).ToList();
        var zones = scene.FindAll<BuyObject>();
        var pavers = scene.FindAll<Paver>().Where(p => p.Enabled).ToList();
        int paverLayers = pavers.Aggregate(0, (mask, p) => mask | p.RoadLayers.value);
        foreach (var road in scene.FindAll<Road>())
        {
            if (!road.Enabled || !levels.Any(l => LevelPresence.IsPresentOrForSale(road.Object, l, zones))) continue;
            var o = road.Object;
            var missing = new[] { o.GetComponent<PaintableTexture>() is null ? nameof(PaintableTexture) : null, o.GetComponent<ChangeCounter>() is null ? nameof(ChangeCounter) : null }
                .Where(m => m != null).ToList();
            if (missing.Count > 0)
                yield return Problem(scene, o, null, $"expected a PaintableTexture and a ChangeCounter beside the road, found no {string.Join(" and no ", missing)}, so it can never be finished");
            if (road.MinPercentage >= 1f)
                yield return Problem(scene, o, "_minPercentage", $"expected a painted share under 1 to finish at, found {road.MinPercentage.ToString(CultureInfo.InvariantCulture)}, which paint can never pass, so the road can never be finished");
            if (o.GetComponent<Collider>() is null)
                yield return Problem(scene, o, null, "expected a collider for the paver's ray to find, found none, so the road can never be painted");
            else if (pavers.Count > 0 && (paverLayers & (1 << o.Layer)) == 0)
                yield return Problem(scene, o, null, $"expected the road on a layer the paver's ray looks at, found layer '{scene.Layers.LayerToName(o.Layer)}', so the road can never be painted");
        }
    }

    private static SceneLoadException Problem(Scene scene, SceneObject road, string? field, string problem) =>
        new(scene.File, road.FileId, nameof(Road), field, problem);
}
