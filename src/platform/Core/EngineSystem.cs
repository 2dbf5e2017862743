namespace Roadsmith.Platform.Core;

/// <summary>
/// An engine service that runs inside the frame, declared with an <see cref="EngineSystemAttribute"/>:
/// game-wide (tweens, the pointer) or scene-wide (the physics world, animation). Each hook runs every
/// system of the game and of the active scene in <see cref="SystemOrder"/>, whatever order they were
/// first asked for in. Main thread.
/// </summary>
public abstract class EngineSystem
{
    // Place in every hook: the declared order, then a fixed hash of the type name.
    internal long RunKey;

    /// <summary>After the components' physics updates of each physics step, before routines waiting for it.</summary>
    protected internal virtual void PhysicsStep(float step) { }

    /// <summary>Once a frame, after frame updates and routines, before after-frame updates.</summary>
    protected internal virtual void Frame(float deltaTime) { }

    /// <summary>At the very end of a frame, after deferred destroys.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>When a scene is about to be torn down, before its objects are destroyed.</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }
}
