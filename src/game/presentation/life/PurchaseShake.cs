using System.Numerics;

/// <summary>
/// A light shake of the camera on a big purchase: when the wallet pays out <see cref="_bigSpend"/>
/// or more at once, the view jolts for <see cref="_time"/> seconds, dying away. It moves only what is
/// drawn (the camera's shake offset), never the camera's place, so following and the victory flight
/// are untouched. None under reduced motion (the player settings' CameraShake). Our own presenter, on
/// the camera; main thread.
/// </summary>
public sealed class PurchaseShake : Component
{
    [Scene] private Wallet? _wallet;
    [Scene] private int _bigSpend = 250;
    [Scene] private float _amount = 0.18f;
    [Scene] private float _time = 0.35f;

    private Camera? _camera;
    private PlayerSettings? _settings;
    private Action<int>? _onSpend;
    private float _age = -1f;

    /// <summary>Whether a shake is running.</summary>
    public bool Shaking => _age >= 0f;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        _settings = Context.GetSystem<PlayerSettings>();
    }

    protected override void OnEnable()
    {
        _onSpend ??= Spent;
        if (_wallet != null) _wallet.OnMoneySpend += _onSpend;
    }

    protected override void OnDisable()
    {
        if (_wallet != null && _onSpend != null) _wallet.OnMoneySpend -= _onSpend;
        if (_camera != null) _camera.shakeOffset = Vector3.Zero;
        _age = -1f;
    }

    private void Spent(int amount)
    {
        if (amount < _bigSpend || _settings is { CameraShake: false }) return;
        _age = 0f;
    }

    protected override void OnAfterFrame()
    {
        if (_age < 0f || _camera is null) return;
        _age += Time.DeltaTime / MathF.Max(_time, 0.01f);
        if (_age >= 1f || _settings is { CameraShake: false })
        {
            _age = -1f;
            _camera.shakeOffset = Vector3.Zero;
            return;
        }
        float fade = (1f - _age) * (1f - _age) * _amount;
        float phase = _age * _time * 40f;
        _camera.shakeOffset = new Vector3(MathF.Sin(phase * 1.3f) * fade, MathF.Sin(phase * 1.7f + 1f) * fade * 0.6f, MathF.Sin(phase + 2f) * fade * 0.5f);
    }
}
