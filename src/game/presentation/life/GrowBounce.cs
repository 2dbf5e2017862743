using System.Numerics;

/// <summary>
/// A small bounce as a building grows in: once its scale has come up from nothing and settles, it
/// stretches up a little, squashes and settles again over <see cref="BounceTime"/> seconds, ending on the
/// scale it grew to. Gives way at once if anything else changes the scale meanwhile. Our own
/// presenter, on the house and city block templates; none under reduced motion. Main thread, after
/// each frame's tweens.
/// </summary>
public sealed class GrowBounce : Component
{
    private PlayerSettings? _settings;

    protected override void OnCreate() => _settings = Context.GetSystem<PlayerSettings>();

    private const float BounceTime = 0.42f, Amount = 0.12f;

    private bool _wasSmall;
    private Vector3 _last, _rest, _shown;
    private float _age = -1f;

    protected override void OnAfterFrame()
    {
        var t = Transform;
        var s = t.LocalScale;
        if (_age >= 0f)
        {
            if (s != _shown)
            {
                _age = -1f;
                _last = s;
                return;
            }
            _age += Time.DeltaTime / BounceTime;
            if (_age >= 1f)
            {
                t.LocalScale = _rest;
                _age = -1f;
                _last = _rest;
                return;
            }
            // Up, then a smaller dip, dying away.
            float k = MathF.Sin(_age * MathF.PI * 2f) * (1f - _age);
            _shown = new Vector3(_rest.X * (1f - Amount * 0.5f * k), _rest.Y * (1f + Amount * k), _rest.Z * (1f - Amount * 0.5f * k));
            t.LocalScale = _shown;
            return;
        }
        if (MathF.Abs(s.Y) < 0.05f) _wasSmall = true;
        else if (_wasSmall && s == _last)
        {
            _wasSmall = false;
            if (_settings is { ReducedMotion: true })
            {
                _last = s;
                return;
            }
            _rest = s;
            _shown = s;
            _age = 0f;
        }
        _last = s;
    }
}
