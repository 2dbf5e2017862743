using System.Diagnostics;
using Raylib_cs;
using Roadsmith.Platform.Sound;

namespace Roadsmith.Desktop.Audio;

/// <summary>
/// Plays the game's sound events on the audio device: synthesizes every sound at start-up, loads the
/// one-shots with as many voices as each may play at once, and streams the loops. Made on the main
/// thread after the window's first frame (the sounds are synthesized on a worker before that); <see cref="Update"/> once per window frame. Main thread.
/// </summary>
public sealed unsafe class AudioOutput : ISoundOutput, IDisposable
{
    private readonly OneShotVoices?[] _oneShots = new OneShotVoices?[SoundCatalog.Count];
    private readonly LoopStream?[] _loops = new LoopStream?[SoundCatalog.Count];
    private readonly bool[] _wanted = new bool[SoundCatalog.Count];
    private bool _paused;
    private bool _closed;

    private AudioOutput(SoundBuffer[] buffers)
    {
        Raylib.SetAudioStreamBufferSizeDefault(LoopStream.ChunkFrames);
        foreach (var buffer in buffers)
        {
            var entry = SoundCatalog.Of(buffer.Effect);
            if (entry.Loop) _loops[(int)buffer.Effect] = new LoopStream(buffer, entry.Gain);
            else _oneShots[(int)buffer.Effect] = new OneShotVoices(Load(buffer), entry.MaxVoices, entry.Gain);
        }
    }

    /// <summary>Every sound of the game and the milliseconds their synthesis took; needs no device, so it may run on a worker.</summary>
    public static (SoundBuffer[] Buffers, double Milliseconds) Synthesize()
    {
        var clock = Stopwatch.StartNew();
        var buffers = SoundSynth.GenerateAll();
        return (buffers, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// Opens the device and loads the sounds; null, after one line in the log, when there is no device. A
    /// <paramref name="muted"/> run still opens one, for the player who switches the sound on, but needs
    /// none: it mentions a missing device only in the informational log.
    /// </summary>
    public static AudioOutput? Open(GameLog log, (SoundBuffer[] Buffers, double Milliseconds) sounds, bool muted)
    {
        NativeStderr.Quiet(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            if (muted) log.Info("No audio device was found; this run is muted and needs none.");
            else log.Notice("No audio device was found: the game runs silent.");
            return null;
        }
        log.Info($"Synthesized {sounds.Buffers.Length} sounds in {sounds.Milliseconds:0.0} ms.");
        return new AudioOutput(sounds.Buffers);
    }

    public void Play(SoundEffect effect, float pitch)
    {
        if (!_closed) _oneShots[(int)effect]?.Play(pitch);
    }

    public void SetLoop(SoundEffect effect, bool playing)
    {
        _wanted[(int)effect] = playing;
        if (!_closed) Apply(effect);
    }

    public void SetVolume(float volume)
    {
        if (!_closed) Raylib.SetMasterVolume(volume);
    }

    /// <summary>While the game stands paused, the scene's loops (the paver) fall quiet; the ambient bed plays on.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused || _closed) return;
        _paused = paused;
        foreach (var effect in SoundCatalog.All)
            if (SoundCatalog.Of(effect).SceneLoop) Apply(effect);
    }

    public void Update()
    {
        if (_closed) return;
        foreach (var loop in _loops) loop?.Update();
    }

    /// <summary>Closes the device; the game may still raise sounds while it shuts down (its scene's loops stop), and those are ignored.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var v in _oneShots) v?.Dispose();
        foreach (var l in _loops) l?.Dispose();
        Raylib.CloseAudioDevice();
    }

    private void Apply(SoundEffect effect)
    {
        bool on = _wanted[(int)effect] && !(_paused && SoundCatalog.Of(effect).SceneLoop);
        _loops[(int)effect]?.Set(on);
    }

    private static Sound Load(SoundBuffer buffer)
    {
        var pcm = new short[buffer.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(buffer.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            // The sound copies the samples, so the array may go once it is loaded.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)buffer.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
