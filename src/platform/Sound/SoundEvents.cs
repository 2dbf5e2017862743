using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Sound;

/// <summary>
/// The game's sound service (<c>context.GetSystem&lt;SoundEvents&gt;()</c>, game-wide): game code raises
/// one-shot sounds, holds scene loops while something works and switches the host's loops here; it
/// applies the mute switch, the volume and each sound's voice limit, records what passes in
/// <see cref="Recorder"/> and hands it to <see cref="Output"/>. Held loops are settled in the
/// engine-system step after the components' physics updates; they stop when their scene unloads.
/// Main thread only.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Sound)]
public sealed class SoundEvents : EngineSystem
{
    /// <summary>Payouts closer together than this make one run, each coin a step higher than the last.</summary>
    public const float CoinRunGap = 0.6f;

    /// <summary>Physics steps a held loop keeps sounding after its last hold, so a one-step pause in the work is not heard.</summary>
    public const int HoldSteps = 8;

    // Steps of a major scale in semitones: a run climbs it and holds at the octave.
    private static readonly int[] CoinSteps = [0, 2, 4, 5, 7, 9, 11, 12];

    private readonly GameContext _context;
    private readonly float[][] _voiceEnds;
    private readonly bool[] _loopWanted = new bool[SoundCatalog.Count];
    private readonly bool[] _loopPlaying = new bool[SoundCatalog.Count];
    private readonly int[] _held = new int[SoundCatalog.Count];
    private ISoundOutput? _output;
    private bool _enabled = true;
    private float _volume = 1f;
    private float _lastCoin = float.NegativeInfinity;
    private int _coinStep = -1;

    public SoundEvents(GameContext context)
    {
        _context = context;
        _voiceEnds = new float[SoundCatalog.Count][];
        for (int i = 0; i < _voiceEnds.Length; i++)
            _voiceEnds[i] = new float[SoundCatalog.Of((SoundEffect)i).MaxVoices];
    }

    /// <summary>Every event that passed the mute switch and the limits, whether or not anything can be heard.</summary>
    public SoundRecorder Recorder { get; } = new();

    /// <summary>Plays what passes; null (the default, and a host without an audio device) keeps the game silent.</summary>
    public ISoundOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            if (value is null) return;
            value.SetVolume(_volume);
            for (int i = 0; i < _loopPlaying.Length; i++)
                if (_loopPlaying[i]) value.SetLoop((SoundEffect)i, true);
        }
    }

    /// <summary>The player's sound switch: while off nothing plays or is recorded, and loops fall silent until it is back on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            for (int i = 0; i < _loopWanted.Length; i++) UpdateLoop((SoundEffect)i);
        }
    }

    /// <summary>Master volume, clamped to 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            _output?.SetVolume(v);
        }
    }

    /// <summary>Plays a one-shot sound; false when muted or when all its voices are still sounding.</summary>
    public bool Play(SoundEffect effect)
    {
        var entry = SoundCatalog.Of(effect);
        if (entry.Loop) throw new ArgumentException($"{effect} is a loop; switch it with SetLoop.", nameof(effect));
        if (!_enabled) return false;
        float now = _context.Time.UnscaledTime;
        float pitch = effect == SoundEffect.Coin ? CoinPitch(now) : 1f;
        var voices = _voiceEnds[(int)effect];
        int free = -1;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i] <= now) { free = i; break; }
        if (free < 0)
        {
            Recorder.Drop(effect);
            return false;
        }
        voices[free] = now + entry.Seconds / pitch;
        var e = new SoundEvent(effect, SoundEventKind.Play, pitch, now);
        Recorder.Record(e);
        _output?.Play(effect, pitch);
        return true;
    }

    /// <summary>Switches a loop on or off until told otherwise (the host's ambient bed); only changes reach the output.</summary>
    public void SetLoop(SoundEffect effect, bool playing)
    {
        if (!SoundCatalog.Of(effect).Loop) throw new ArgumentException($"{effect} is not a loop; play it with Play.", nameof(effect));
        if (_loopWanted[(int)effect] == playing) return;
        _loopWanted[(int)effect] = playing;
        UpdateLoop(effect);
    }

    /// <summary>
    /// Keeps a loop sounding through this physics step and <see cref="HoldSteps"/> more: call it every
    /// step while working (the paver). Any number of holders share the loop; it stops once none holds it.
    /// </summary>
    public void Hold(SoundEffect effect)
    {
        if (!SoundCatalog.Of(effect).Loop) throw new ArgumentException($"{effect} is not a loop; play it with Play.", nameof(effect));
        bool was = _held[(int)effect] > 0;
        _held[(int)effect] = HoldSteps + 1;
        if (!was) UpdateLoop(effect);
    }

    /// <summary>Whether a loop is sounding now (asked for, and sound is on).</summary>
    public bool IsLooping(SoundEffect effect) => _loopPlaying[(int)effect];

    /// <summary>After the components' physics updates: a hold not renewed for <see cref="HoldSteps"/> steps lets its loop go.</summary>
    protected internal override void PhysicsStep(float step)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i] == 0) continue;
            if (--_held[i] == 0) UpdateLoop((SoundEffect)i);
        }
    }

    /// <summary>The scene's loops (the paver's) end with it.</summary>
    protected internal override void SceneUnloading(Scene scene)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (!SoundCatalog.Of((SoundEffect)i).SceneLoop) continue;
            _held[i] = 0;
            _loopWanted[i] = false;
            UpdateLoop((SoundEffect)i);
        }
    }

    // A run climbs one scale step per coin and holds at the top; a pause starts it again from the bottom.
    private float CoinPitch(float now)
    {
        _coinStep = now - _lastCoin <= CoinRunGap ? Math.Min(_coinStep + 1, CoinSteps.Length - 1) : 0;
        _lastCoin = now;
        return MathF.Pow(2f, CoinSteps[_coinStep] / 12f);
    }

    private void UpdateLoop(SoundEffect effect)
    {
        int i = (int)effect;
        bool play = (_loopWanted[i] || _held[i] > 0) && _enabled;
        if (_loopPlaying[i] == play) return;
        _loopPlaying[i] = play;
        Recorder.Record(new SoundEvent(effect, play ? SoundEventKind.LoopStart : SoundEventKind.LoopStop, 1f, _context.Time.UnscaledTime));
        _output?.SetLoop(effect, play);
    }
}
