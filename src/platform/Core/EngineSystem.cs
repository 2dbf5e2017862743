namespace Roadsmith.Platform.Core;

/// <summary>
/// An engine service that runs inside the frame: registered once per game (tweens) or once per scene
/// (physics). Hooks run on the main thread.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>After the components' physics updates of each physics step.</summary>
    protected internal virtual void PhysicsStep(float step) { }

    /// <summary>After routines resume, before after-frame updates (where tweens advance).</summary>
    protected internal virtual void Frame(float deltaTime) { }

    /// <summary>At the very end of a frame, after deferred destroys.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>When a scene is about to be torn down.</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }
}
