using Raylib_cs;

namespace Roadsmith.Desktop.Audio;

/// <summary>
/// The voices of one one-shot sound: the loaded sound and aliases sharing its samples, as many as
/// the sound may play at once. The sound service has already applied the limit, so a play takes a
/// free voice, or the one that started longest ago. Main thread.
/// </summary>
internal sealed class OneShotVoices : IDisposable
{
    private readonly Sound[] _voices;
    private int _next;

    public OneShotVoices(Sound sound, int count, float gain)
    {
        _voices = new Sound[Math.Max(1, count)];
        _voices[0] = sound;
        for (int i = 1; i < _voices.Length; i++) _voices[i] = Raylib.LoadSoundAlias(sound);
        foreach (var v in _voices) Raylib.SetSoundVolume(v, gain);
    }

    public void Play(float pitch)
    {
        int chosen = _next;
        for (int i = 0; i < _voices.Length; i++)
        {
            int k = (_next + i) % _voices.Length;
            if (Raylib.IsSoundPlaying(_voices[k])) continue;
            chosen = k;
            break;
        }
        _next = (chosen + 1) % _voices.Length;
        Raylib.SetSoundPitch(_voices[chosen], pitch);
        Raylib.PlaySound(_voices[chosen]);
    }

    public void Dispose()
    {
        for (int i = 1; i < _voices.Length; i++) Raylib.UnloadSoundAlias(_voices[i]);
        Raylib.UnloadSound(_voices[0]);
    }
}
