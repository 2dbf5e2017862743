using Roadsmith.Platform.Sound;

namespace Roadsmith.Desktop.Audio;

/// <summary>
/// Stands in for the audio device until it is open: the device opens after the window's first frame,
/// so that frame does not wait for it, and the one-shots the game raises before then are held here
/// and played when it is given the device. Loops and the volume need no holding: the sound service
/// hands them to each new output itself. Main thread.
/// </summary>
public sealed class HeldSounds : ISoundOutput
{
    // A first frame raises a handful of sounds at most; more than this are dropped, oldest kept.
    private const int MaxHeld = 32;

    private readonly List<(SoundEffect Effect, float Pitch)> _held = new();

    public void Play(SoundEffect effect, float pitch)
    {
        if (_held.Count < MaxHeld) _held.Add((effect, pitch));
    }

    public void SetLoop(SoundEffect effect, bool playing)
    {
    }

    public void SetVolume(float volume)
    {
    }

    /// <summary>Plays what was held on <paramref name="device"/> (none: it is dropped) and forgets it.</summary>
    public void HandTo(ISoundOutput? device)
    {
        if (device is not null)
            foreach (var (effect, pitch) in _held) device.Play(effect, pitch);
        _held.Clear();
    }
}
