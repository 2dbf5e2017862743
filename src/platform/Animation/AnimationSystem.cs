using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Animation;

/// <summary>
/// Runs a scene's enabled animators once a frame, after routines and the game's tweens and before
/// after-frame updates, so animation sees the frame's moves and late updates see the pose.
/// </summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Animation)]
internal sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _running = new();

    public AnimationSystem(Scene scene) { }

    public void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    public void Remove(Animator a) => _animators.Remove(a);

    protected internal override void Frame(float deltaTime)
    {
        // A snapshot, so animators switched on or off by an IK pass do not upset the loop.
        _running.Clear();
        _running.AddRange(_animators);
        for (int i = 0; i < _running.Count; i++)
        {
            var a = _running[i];
            if (a.IsActiveAndEnabled) a.Advance(deltaTime);
        }
        _running.Clear();
    }
}
