using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Particles;

/// <summary>
/// Moves a scene's enabled particle systems once a frame, at the particles' place among the engine
/// systems (after animation), so every system of the scene advances at the same moment. Main thread.
/// </summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Particles)]
internal sealed class ParticleWorld : EngineSystem
{
    private readonly List<ParticleSystem> _systems = new();

    public ParticleWorld(Scene scene) { }

    public void Add(ParticleSystem p)
    {
        if (!_systems.Contains(p)) _systems.Add(p);
    }

    public void Remove(ParticleSystem p) => _systems.Remove(p);

    protected internal override void Frame(float deltaTime)
    {
        // By index: nothing a particle system does adds or removes others.
        for (int i = 0; i < _systems.Count; i++) _systems[i].Simulate(deltaTime);
    }
}
