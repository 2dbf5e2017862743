namespace Roadsmith.Platform.Sound;

/// <summary>The game's sounds. Each is synthesized at start-up (<see cref="SoundSynth"/>); <see cref="SoundCatalog"/> says how it plays.</summary>
public enum SoundEffect
{
    Coin,
    StackPop,
    TrashThud,
    PurchaseChime,
    Barrier,
    Horn,
    WinJingle,
    PaverLoop,
    Ambient,
}
