namespace Roadsmith.Game.Endless;

/// <summary>
/// The endless track's progress in the store, apart from the campaign's "Level": which track the level
/// scene plays, the endless level being played, the furthest one reached, the player's seed and the roll
/// of the current level that passed its proof. Saved progress uses these names, so they stay.
/// </summary>
public static class EndlessProgress
{
    /// <summary>1 while the level scene plays the endless track, 0 for the campaign.</summary>
    public const string PlayingKey = "endless.playing";
    public const string LevelKey = "endless.level";
    public const string BestKey = "endless.best";
    public const string SeedKey = "endless.seed";

    /// <summary>The roll of the current endless level that passed the proof; -1 or missing when not known yet.</summary>
    public const string RollKey = "endless.roll";

    // The campaign's store key of the level number, which the designed levels' win moves on.
    private const string CampaignLevelKey = "Level";

    /// <summary>The campaign level after which the endless track opens.</summary>
    public const int OpensAfter = 5;

    public static bool IsPlaying(IPreferencesStore store) => store.GetInt(PlayingKey, 0) == 1;

    public static int Level(IPreferencesStore store) => Math.Max(1, store.GetInt(LevelKey, 1));

    /// <summary>The furthest endless level reached so far: 0 before the track was first played.</summary>
    public static int Best(IPreferencesStore store) => Math.Max(0, store.GetInt(BestKey, 0));

    /// <summary>Whether the menu offers the track: once the campaign's level 5 has been won.</summary>
    public static bool IsOpen(IPreferencesStore store) => store.GetInt(CampaignLevelKey, 1) > OpensAfter || Best(store) > 0;

    /// <summary>The player's seed, made once from the game's random source and kept.</summary>
    public static int Seed(IPreferencesStore store, GameRandom random)
    {
        int seed = store.GetInt(SeedKey, 0);
        if (seed != 0) return seed;
        seed = random.Range(1, int.MaxValue);
        store.SetInt(SeedKey, seed);
        return seed;
    }

    /// <summary>The stored roll of the current endless level, or null when none is kept for it.</summary>
    public static int? Roll(IPreferencesStore store) => store.GetInt(RollKey, -1) is >= 0 and var r ? r : null;

    /// <summary>Switches the level scene to endless level <paramref name="level"/> (its proven roll given, when known).</summary>
    public static void Play(IPreferencesStore store, int level, int? roll)
    {
        store.SetInt(PlayingKey, 1);
        if (Level(store) != level || roll is not null) store.SetInt(RollKey, roll ?? -1);
        store.SetInt(LevelKey, level);
        if (Best(store) < level) store.SetInt(BestKey, level);
    }

    /// <summary>Switches the level scene back to the campaign.</summary>
    public static void PlayCampaign(IPreferencesStore store) => store.SetInt(PlayingKey, 0);

    /// <summary>At the win of an endless level: the next one becomes current, its roll not known yet.</summary>
    public static void Won(IPreferencesStore store)
    {
        int next = Level(store) + 1;
        store.SetInt(LevelKey, next);
        store.SetInt(RollKey, -1);
        if (Best(store) < next) store.SetInt(BestKey, next);
    }
}
