using System.Numerics;

/// <summary>
/// Lays the kerbs of every finished road in the scene as the level starts, each level's roads against
/// that level's other roads and junction squares only (the levels share the ground, each under a top
/// object of its own). Runs at the first start, before any road can be finished, while every finished
/// road still has the size it was placed with. Our own presenter; main thread, once.
/// </summary>
public sealed class KerbLayout : Component
{
    protected override void OnStart()
    {
        if (Scene is not { } scene) return;
        var byTop = new Dictionary<object, List<(SceneObject Road, Matrix4x4 World)>>();
        foreach (var road in scene.FindAll<Road>(includeInactive: true))
        {
            var shape = road.CompletedRoad ?? road.Object;
            var top = Top(shape.Transform, scene);
            if (!byTop.TryGetValue(top, out var list)) byTop[top] = list = new();
            list.Add((shape, shape.Transform.LocalToWorld));
        }
        var others = new List<Matrix4x4>();
        foreach (var kerbs in scene.FindAll<Kerbs>(includeInactive: true))
        {
            others.Clear();
            if (byTop.TryGetValue(Top(kerbs.Transform, scene), out var level))
                foreach (var (road, world) in level)
                    if (road != kerbs.Object) others.Add(world);
            kerbs.Lay(others);
        }
    }

    // The top object a road sits under; roads placed at the top of the scene belong to the scene.
    private static object Top(Transform t, Scene scene)
    {
        if (t.Parent is null) return scene;
        while (t.Parent is { } p) t = p;
        return t;
    }
}
