using System.Numerics;
using Game;

namespace Roadsmith.Game.Checks;

/// <summary>
/// Scenery (a tree, a house, a cone, or the look of a pile or a plant: an object made only of meshes and
/// plain colliders that stands up off the ground) must not stand on a road or in a buy zone of a level it
/// shares with them, where it would hide the paving or the zone and may block the worker. Its footprint is
/// that of its lowest parts (a trunk, walls, a cone's base), so a crown reaching over the edge passes.
/// </summary>
public sealed class SceneryOffRoadsCheck : ISceneCheck
{
    // What a standing object must rise to, so that paint, markings and ponds are not scenery.
    private const float MinHeight = 0.5f;
    // Parts this close above the lowest one make up the footprint.
    private const float FootBand = 0.3f;
    // Overlaps shallower than this are a touch at the edge.
    private const float Tolerance = 0.05f;

    private static readonly HashSet<Type> Dressing =
        [typeof(MeshRenderer), typeof(BoxCollider), typeof(RandomMaterial), typeof(Topple), typeof(DestroyOnCollision), typeof(VariantByPlace), typeof(GrowBounce)];

    public IEnumerable<SceneLoadException> Check(Scene scene)
    {
        if (scene.FindAll<VictoryValidator>().FirstOrDefault() is null) yield break;
        var levels = LevelPresence.Levels(scene).ToList();
        var grounds = new List<(SceneObject Object, string What, Vector2[] Area, int[] Levels)>();
        foreach (var road in scene.FindAll<Road>())
            if (road.Enabled) grounds.Add((road.Object, "road", Box(road.Object, road.GetComponent<BoxCollider>()), LevelsOf(road.Object, levels)));
        foreach (var zone in scene.FindAll<BuyObject>())
            if (zone.Enabled && zone.GetComponent<BoxCollider>() is { isTrigger: true } area) grounds.Add((zone.Object, "buy zone", Box(zone.Object, area), LevelsOf(zone.Object, levels)));

        var props = new List<SceneObject>();
        foreach (var root in scene.RootObjects) FindProps(root, props);
        foreach (var prop in props)
        {
            var foot = Footprint(prop);
            if (foot.Count == 0) continue;
            var at = LevelsOf(prop, levels);
            foreach (var (ground, what, area, groundLevels) in grounds)
            {
                if (!at.Intersect(groundLevels).Any() || !foot.Any(f => Overlap(f, area) > Tolerance)) continue;
                var p = prop.Transform.Position;
                yield return new SceneLoadException(scene.File, prop.FileId, null, "position",
                    FormattableString.Invariant($"expected scenery clear of {what} '{ground.FileId}', found it standing on it at ({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})"));
            }
        }
    }

    // The topmost objects made only of dressing, on the default layer, that rise off the ground.
    private static void FindProps(SceneObject o, List<SceneObject> into)
    {
        if (IsDressing(o))
        {
            if (o.SelfAndDescendants().Any(d => d.GetComponent<MeshRenderer>() != null)) into.Add(o);
            return;
        }
        foreach (var child in o.Transform.Children) FindProps(child.Object, into);
    }

    private static bool IsDressing(SceneObject o) =>
        o.SelfAndDescendants().All(d => d.Layer == 0 && d.Components.All(c => Dressing.Contains(c.GetType()) && c is not Collider { isTrigger: true }));

    private static int[] LevelsOf(SceneObject o, List<int> levels) => levels.Where(l => LevelPresence.IsThere(o, l)).ToArray();

    // The ground plan of the lowest parts of a prop that stands, as quadrilaterals; none for a flat one.
    private static List<Vector2[]> Footprint(SceneObject prop)
    {
        var parts = prop.SelfAndDescendants().Select(d => d.GetComponent<MeshRenderer>()).Where(m => m != null)
            .Select(m => (Object: m!.Object, Low: Height(m.Object, -HalfHeight(m.mesh)), High: Height(m.Object, HalfHeight(m.mesh)))).ToList();
        float low = parts.Min(p => Math.Min(p.Low, p.High)), high = parts.Max(p => Math.Max(p.Low, p.High));
        if (high - low < MinHeight) return [];
        return parts.Where(p => Math.Min(p.Low, p.High) <= low + FootBand).Select(p => Box(p.Object, null)).ToList();
    }

    // The primitives fill the unit cube, but a plane is flat and a capsule twice as tall.
    private static float HalfHeight(PrimitiveMesh mesh) => mesh switch { PrimitiveMesh.Plane => 0f, PrimitiveMesh.Capsule => 1f, _ => 0.5f };

    private static float Height(SceneObject o, float y) => Vector3.Transform(new Vector3(0, y, 0), o.Transform.LocalToWorld).Y;

    // A box's plan on the ground, from its collider's centre and size or the unit cube the primitives fill.
    private static Vector2[] Box(SceneObject o, BoxCollider? box)
    {
        var c = box?.center ?? Vector3.Zero;
        var h = (box?.size ?? Vector3.One) * 0.5f;
        var m = o.Transform.LocalToWorld;
        Vector2 At(float x, float z)
        {
            var w = Vector3.Transform(new Vector3(c.X + x, c.Y, c.Z + z), m);
            return new Vector2(w.X, w.Z);
        }
        return [At(-h.X, -h.Z), At(h.X, -h.Z), At(h.X, h.Z), At(-h.X, h.Z)];
    }

    // How deep two convex outlines overlap: the least overlap of their projections on each edge's normal.
    private static float Overlap(Vector2[] a, Vector2[] b)
    {
        float least = float.MaxValue;
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < poly.Length; i++)
            {
                var edge = poly[(i + 1) % poly.Length] - poly[i];
                if (edge.LengthSquared() < 1e-8f) continue;
                var n = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                float aMin = a.Min(p => Vector2.Dot(p, n)), aMax = a.Max(p => Vector2.Dot(p, n));
                float bMin = b.Min(p => Vector2.Dot(p, n)), bMax = b.Max(p => Vector2.Dot(p, n));
                least = Math.Min(least, Math.Min(aMax, bMax) - Math.Max(aMin, bMin));
            }
        return least;
    }
}
