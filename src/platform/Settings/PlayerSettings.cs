using Roadsmith.Platform.Core;
using Roadsmith.Platform.Sound;
using HapticsSystem = Roadsmith.Platform.Haptics.Haptics;

namespace Roadsmith.Platform.Settings;

/// <summary>
/// The player's settings, kept in the store: sound on/off ("settings.sound", int, 1 on, default 1),
/// volume ("settings.volume", float 0..1, default 0.8) and haptics on/off ("settings.haptics", int,
/// 1 on, default 1), the UI size ("settings.uiScale", float 0.75..1.5, default 1) and reduced motion
/// ("settings.reducedMotion", int, 1 on, default 0: camera tours cut, no shake, short pop-ins, still
/// pointers). Applies them to <see cref="SoundEvents"/>, <see cref="HapticsSystem"/> and <see cref="UIScale"/> at once when
/// set here, and rereads the keys four times a second in the frame's engine-system step, so a menu
/// that writes the keys directly takes effect too. Game-wide; main thread.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Settings)]
public sealed class PlayerSettings : EngineSystem
{
    public const string SoundKey = "settings.sound";
    public const string VolumeKey = "settings.volume";
    public const string HapticsKey = "settings.haptics";
    public const string UiScaleKey = "settings.uiScale";
    public const string ReducedMotionKey = "settings.reducedMotion";
    public const float DefaultVolume = 0.8f;

    /// <summary>The UI sizes a player steps through, smallest first.</summary>
    public static readonly float[] UiScaleSteps = [0.75f, 1f, 1.25f, 1.5f];
    private const float RereadSeconds = 0.25f;

    private readonly GameContext _context;
    private float _sinceRead;
    private bool _muted;

    public PlayerSettings(GameContext context)
    {
        _context = context;
        Apply();
    }

    public bool SoundOn => _context.Store.GetInt(SoundKey, 1) != 0;

    /// <summary>The stored volume, clamped to 0..1; a stored value that is not a number reads as the default.</summary>
    public float Volume
    {
        get
        {
            float v = _context.Store.GetFloat(VolumeKey, DefaultVolume);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;
        }
    }

    public bool HapticsOn => _context.Store.GetInt(HapticsKey, 1) != 0;

    /// <summary>The stored UI size, clamped to 0.75..1.5; a stored value that is not a number reads as 1.</summary>
    public float UiScale
    {
        get
        {
            float v = _context.Store.GetFloat(UiScaleKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, UIScale.Min, UIScale.Max) : 1f;
        }
    }

    /// <summary>Whether the player asked for calm motion; read where motion is made, when it is made.</summary>
    public bool ReducedMotion => _context.Store.GetInt(ReducedMotionKey, 0) != 0;

    /// <summary>Whether the camera may shake (on a big purchase): not under reduced motion.</summary>
    public bool CameraShake => !ReducedMotion;

    /// <summary>Silences this run without touching the stored setting (the command line's --mute).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Apply();
        }
    }

    public void SetSound(bool on)
    {
        _context.Store.SetInt(SoundKey, on ? 1 : 0);
        Apply();
    }

    public void SetVolume(float volume)
    {
        _context.Store.SetFloat(VolumeKey, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultVolume);
        Apply();
    }

    public void SetUiScale(float scale)
    {
        _context.Store.SetFloat(UiScaleKey, float.IsFinite(scale) ? Math.Clamp(scale, UIScale.Min, UIScale.Max) : 1f);
        Apply();
    }

    /// <summary>The UI size one step up (or down) from the stored one; it stays at the ends.</summary>
    public float StepUiScale(int direction)
    {
        float now = UiScale;
        int at = 0;
        for (int i = 0; i < UiScaleSteps.Length; i++)
            if (MathF.Abs(UiScaleSteps[i] - now) < MathF.Abs(UiScaleSteps[at] - now)) at = i;
        return UiScaleSteps[Math.Clamp(at + Math.Sign(direction), 0, UiScaleSteps.Length - 1)];
    }

    public void SetReducedMotion(bool on)
    {
        _context.Store.SetInt(ReducedMotionKey, on ? 1 : 0);
        Apply();
    }

    public void SetHaptics(bool on)
    {
        _context.Store.SetInt(HapticsKey, on ? 1 : 0);
        Apply();
    }

    /// <summary>Reads the keys and sets the sound service and the haptics from them.</summary>
    public void Apply()
    {
        var sounds = _context.GetSystem<SoundEvents>();
        sounds.Enabled = SoundOn && !_muted;
        sounds.Volume = Volume;
        _context.GetSystem<HapticsSystem>().Enabled = HapticsOn;
        _context.GetSystem<UIScale>().Factor = UiScale;
        _sinceRead = 0f;
    }

    protected internal override void Frame(float deltaTime)
    {
        _sinceRead += _context.Time.UnscaledDeltaTime;
        if (_sinceRead >= RereadSeconds) Apply();
    }
}
