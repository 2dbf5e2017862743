using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Animation;

/// <summary>
/// Runs a scene's enabled animators once a frame, after routines and the game's tweens and before
/// after-frame updates, so animation sees the frame's moves and late updates see the pose.
/// </summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Animation)]
internal sealed class AnimationSystem : ComponentSystem<Animator>
{
    public AnimationSystem(Scene scene) { }

    protected override void Advance(Animator animator, float deltaTime) => animator.Advance(deltaTime);
}
