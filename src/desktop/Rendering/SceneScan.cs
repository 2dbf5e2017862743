
namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// One walk over the active objects of a scene per frame, for what keeps no list of its own: the
/// particle systems that have something to show, and the first object tagged "MainCamera" (the view
/// when the scene has no Camera component). Index loops only, so the walk allocates nothing.
/// </summary>
public sealed class SceneScan
{
    // Room for many effects at once, so one more smoke puff showing grows no list in play.
    private readonly List<ParticleSystem> _particles = new(64);

    public List<ParticleSystem> Particles => _particles;

    public SceneObject? TaggedCamera { get; private set; }

    public void Run(Scene scene)
    {
        _particles.Clear();
        TaggedCamera = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (TaggedCamera is null && o.CompareTag("MainCamera")) TaggedCamera = o;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem { IsActiveAndEnabled: true, AliveCount: > 0 } p) _particles.Add(p);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Object);
    }
}
