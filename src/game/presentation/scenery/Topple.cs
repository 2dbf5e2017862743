using System.Numerics;

/// <summary>
/// Tips its object over, away from whatever bumped into it, at the first bump: a traffic cone that
/// falls as the worker walks into it. Turns about the object's pivot, which for a cone sits at its
/// base; a <see cref="DestroyOnCollision"/> beside it then shrinks it away.
/// </summary>
public sealed class Topple : Component, ICollisionListener
{
    [Scene] private float _angle = 80f;
    [Scene] private float _duration = 0.3f;
    private bool _toppled;

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (_toppled) return;
        _toppled = true;
        // Away from the bump: from the other collider's centre through this object, on the ground plane.
        var away = Transform.Position - collision.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-8f) away = Transform.Forward with { Y = 0f };
        if (away.LengthSquared() < 1e-8f) away = Vector3.UnitZ;
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, away));
        var tipped = Quaternion.CreateFromAxisAngle(axis, _angle * MathF.PI / 180f) * Transform.Rotation;
        this.Tweens().Rotate(Object, tipped, _duration).SetEase(Ease.InCubic);
    }
}
