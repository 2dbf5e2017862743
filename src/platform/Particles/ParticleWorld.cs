using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Particles;

/// <summary>
/// Moves a scene's enabled particle systems once a frame, at the particles' place among the engine
/// systems (after animation), so every system of the scene advances at the same moment. Main thread.
/// </summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Particles)]
internal sealed class ParticleWorld : ComponentSystem<ParticleSystem>
{
    public ParticleWorld(Scene scene) { }

    protected override void Advance(ParticleSystem system, float deltaTime) => system.Simulate(deltaTime);
}
