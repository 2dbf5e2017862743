namespace Roadsmith.Platform.Sound;

/// <summary>
/// How each sound plays: its length (the synthesizer makes it that long), how many voices of it may
/// sound at once, its loudness relative to the others, and whether it loops.
/// </summary>
public static class SoundCatalog
{
    public const int SampleRate = 22050;

    private static readonly Entry[] Entries = Build();

    /// <summary>One sound's playing rules; <see cref="SceneLoop"/> loops stop when the scene that started them unloads.</summary>
    public readonly record struct Entry(float Seconds, int MaxVoices, float Gain, bool Loop, bool SceneLoop);

    public static int Count => Entries.Length;

    public static Entry Of(SoundEffect effect) => Entries[(int)effect];

    public static IEnumerable<SoundEffect> All => Enum.GetValues<SoundEffect>();

    private static Entry[] Build()
    {
        var e = new Entry[Enum.GetValues<SoundEffect>().Length];
        e[(int)SoundEffect.Coin] = new(0.28f, 3, 0.55f, false, false);
        e[(int)SoundEffect.StackPop] = new(0.14f, 3, 0.6f, false, false);
        e[(int)SoundEffect.TrashThud] = new(0.35f, 2, 0.8f, false, false);
        e[(int)SoundEffect.PurchaseChime] = new(0.9f, 2, 0.7f, false, false);
        e[(int)SoundEffect.Barrier] = new(0.7f, 2, 0.55f, false, false);
        e[(int)SoundEffect.Horn] = new(0.45f, 2, 0.45f, false, false);
        e[(int)SoundEffect.WinJingle] = new(1.5f, 1, 0.8f, false, false);
        e[(int)SoundEffect.PaverLoop] = new(0.5f, 1, 0.35f, true, true);
        e[(int)SoundEffect.Ambient] = new(8f, 1, 0.18f, true, false);
        return e;
    }
}
