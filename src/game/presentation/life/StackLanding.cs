using System.Numerics;

/// <summary>
/// A squash and stretch as a carried item settles into its place on a stack: once it has flown in
/// and stops, its <see cref="_model"/> flattens and widens a little and springs back, over
/// <see cref="SettleTime"/> seconds. Only the model's scale is touched, and left exactly as found; it
/// lets go at once when anything else moves the item or scales the model; none under reduced motion.
/// Our own presenter, on the item templates; main thread, after each frame's tweens.
/// </summary>
public sealed class StackLanding : Component
{
    private PlayerSettings? _settings;

    protected override void OnCreate() => _settings = Context.GetSystem<PlayerSettings>();

    private const float SettleTime = 0.26f, Squash = 0.28f;
    private const float StillBelow = 2e-4f;

    [Scene] private Transform? _model;

    private Transform? _parent;
    private bool _carried, _moving;
    private Vector3 _last;
    private float _age = -1f;
    private Vector3 _rest, _shown;

    protected override void OnAfterFrame()
    {
        var t = Transform;
        if (t.Parent != _parent)
        {
            StopBounce();
            _parent = t.Parent;
            _carried = _parent?.Object.GetComponentInParent<Hands>() is not null;
            _moving = false;
            _last = t.LocalPosition;
            return;
        }
        if (!_carried) return;
        var p = t.LocalPosition;
        bool moving = Vector3.DistanceSquared(p, _last) > StillBelow * StillBelow;
        _last = p;
        if (_age >= 0f)
        {
            var model = _model ?? t;
            // Something else took the scale or moved the item on: the bounce gives way.
            if (model.LocalScale != _shown || moving)
            {
                _age = -1f;
                _moving = moving;
                return;
            }
            _age += Time.DeltaTime / SettleTime;
            if (_age >= 1f)
            {
                StopBounce();
                return;
            }
            float k = MathF.Sin(_age * MathF.PI) * (1f - _age);
            _shown = new Vector3(_rest.X * (1f + Squash * k), _rest.Y * (1f - Squash * 1.4f * k), _rest.Z * (1f + Squash * k));
            model.LocalScale = _shown;
            return;
        }
        if (_moving && !moving && (_model ?? t).LocalScale.LengthSquared() > 1e-8f && _settings is not { ReducedMotion: true })
        {
            _rest = (_model ?? t).LocalScale;
            _shown = _rest;
            _age = 0f;
        }
        _moving = moving;
    }

    private void StopBounce()
    {
        var model = _model ?? Transform;
        if (_age >= 0f && model.LocalScale == _shown) model.LocalScale = _rest;
        _age = -1f;
    }
}
