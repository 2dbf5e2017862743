using System.Numerics;

/// <summary>
/// Shrinks its object away when something bumps into it, and destroys it once shrunk, with an
/// optional effect cloned half a unit above the spot. Every bump starts a shrink of its own (and an
/// effect); the first to finish destroys the object. The effect clones are left to play out.
/// </summary>
public sealed class DestroyOnCollision : Component, ICollisionListener
{
    private const float ShrinkTime = 0.35f;
    private const float EffectLift = 0.5f;

    [Scene] private ParticleSystem? _collisionEffect;

    private Action? _destroySelf;

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        _destroySelf ??= () => Destroy(Object);
        this.Tweens().Scale(Object, Vector3.Zero, ShrinkTime).SetEase(Ease.OutCubic).SetOnComplete(_destroySelf);
        if (_collisionEffect is not null)
            Context.Instantiate(_collisionEffect.Object, Transform.Position + Vector3.UnitY * EffectLift, Quaternion.Identity);
    }
}
