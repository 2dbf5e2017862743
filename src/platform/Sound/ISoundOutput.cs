namespace Roadsmith.Platform.Sound;

/// <summary>
/// Where sound events go to be heard (the desktop's audio device). <see cref="SoundEvents"/> calls it
/// on the main thread, only for sounds that passed the mute switch and the voice limits.
/// </summary>
public interface ISoundOutput
{
    /// <summary>Starts one voice of a one-shot sound at <paramref name="pitch"/> (1 = as synthesized).</summary>
    void Play(SoundEffect effect, float pitch);

    /// <summary>Starts or stops a looping sound; called only when its state changes.</summary>
    void SetLoop(SoundEffect effect, bool playing);

    /// <summary>The player's master volume, 0 to 1.</summary>
    void SetVolume(float volume);
}
