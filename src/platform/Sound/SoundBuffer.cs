namespace Roadsmith.Platform.Sound;

/// <summary>A synthesized sound: mono samples in -1..1 at <see cref="SampleRate"/>, starting and ending at silence.</summary>
public sealed class SoundBuffer(SoundEffect effect, float[] samples, int sampleRate)
{
    public SoundEffect Effect { get; } = effect;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public bool Loop => SoundCatalog.Of(Effect).Loop;
    public float Seconds => Samples.Length / (float)SampleRate;
}
