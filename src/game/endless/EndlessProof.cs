using Game;
using Roadsmith.Game.Checks;

namespace Roadsmith.Game.Endless;

/// <summary>
/// The proof a generated level must pass before it is offered: the level scene is built with it in a
/// game of its own (its own store, log and content), the content check's level rules find nothing, and
/// the autoplay brain, headless, wins it within its tier's band. Nothing of the game it runs beside is
/// touched, so it may run on any thread, several at once.
/// </summary>
public static class EndlessProof
{
    private const float FrameTime = 1f / 60f;
    private const string LevelScene = "level";

    /// <summary>Proves <paramref name="level"/> from the start the options give (an empty wallet and no upgrades by default).</summary>
    public static ProofResult Prove(GeneratedLevel level, ProofStart? start = null)
    {
        start ??= new ProofStart();
        var tier = EndlessTier.For(level.Level);
        var log = new GameLog { MinimumLevel = LogLevel.Warning };
        var store = PreferencesStore.InMemory();
        store.SetInt(EndlessProgress.PlayingKey, 1);
        store.SetInt(EndlessProgress.LevelKey, level.Level);
        store.SetInt(EndlessProgress.BestKey, level.Level);
        store.SetInt(EndlessProgress.SeedKey, level.Seed);
        store.SetInt(EndlessProgress.RollKey, level.Roll);
        if (start.Money > 0) store.SetInt(MoneyKey, start.Money);
        foreach (var (key, value) in start.Saved) store.SetInt(key, value);
        using var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 1,
            ContentRoot = start.ContentRoot,
            Store = store,
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.GetSystem<EndlessRoads>().ServeForProof(level);

        Scene scene;
        var problems = new List<string>();
        try
        {
            scene = context.Content.BuildScene(LevelScene, context.Content.BuildIndexOf(LevelScene));
        }
        catch (SceneLoadException e)
        {
            problems.AddRange(e.Problems.Select(p => p.Message));
            return Refused(level, start, problems, "it does not load");
        }
        foreach (var check in LevelChecks.All)
            foreach (var e in check.Check(scene))
                problems.AddRange(e.Problems.Select(p => p.Message));
        if (problems.Count > 0) return Refused(level, start, problems, "the content check finds problems");

        try { context.StartScene(scene); }
        catch (SceneLoadException e)
        {
            problems.AddRange(e.Problems.Select(p => p.Message));
            return Refused(level, start, problems, "it does not start");
        }
        var autoplayer = context.GetSystem<Autoplayer>();
        var wallet = scene.FindFirst<Wallet>();
        int startMoney = wallet?.MoneyValue ?? 0;
        int earned = 0, spent = 0;
        if (wallet != null)
        {
            wallet.OnMoneyAdd += added => earned += Math.Max(0, added);
            wallet.OnMoneySpend += price => spent += price;
        }
        var plaza = scene.FindByFileId(TollPlaza);
        float tollOpened = -1f;
        float limit = tier.MaxSeconds + 1f;
        float t = 0f, idle = 0f, longestIdle = 0f;
        while (autoplayer.Win is null && t < limit)
        {
            context.Frame(FrameTime);
            t += FrameTime;
            bool waiting = autoplayer.Activity is WorkerBrain.NoRoadLeft or WorkerBrain.NothingToFetch or "waiting";
            idle = waiting ? idle + FrameTime : 0f;
            longestIdle = Math.Max(longestIdle, idle);
            if (tollOpened < 0f && plaza is { ActiveInHierarchy: true }) tollOpened = t;
        }
        int endMoney = wallet?.MoneyValue ?? 0;
        var kept = new Dictionary<string, int>();
        foreach (var key in KeptKeys)
            if (store.HasKey(key)) kept[key] = store.GetInt(key, 0);
        var money = (Earned: earned, Spent: spent, Toll: tollOpened >= 0f ? t - tollOpened : 0f, Kept: kept);
        if (context.FailureSummary is { } failures)
            return WithMoney(new ProofResult(level, false, autoplayer.Win is not null, autoplayer.Win?.Seconds ?? t, longestIdle, startMoney, endMoney, [failures], "a component failed in play"), money);
        if (autoplayer.Win is not { } win)
            return WithMoney(new ProofResult(level, false, false, t, longestIdle, startMoney, endMoney, [], $"autoplay did not win it within {tier.MaxSeconds:0} s ({autoplayer.Activity})"), money);
        bool inBand = tier.InBand(win.Seconds);
        return WithMoney(new ProofResult(level, inBand, true, win.Seconds, longestIdle, startMoney, endMoney, [],
            inBand ? null : $"autoplay won it in {win.Seconds:0} s, outside the band of {tier.MinSeconds:0} to {tier.MaxSeconds:0} s"), money);
    }

    private static ProofResult WithMoney(ProofResult result, (int Earned, int Spent, float Toll, Dictionary<string, int> Kept) money) =>
        result with { Earned = money.Earned, Spent = money.Spent, TollSeconds = money.Toll, Kept = money.Kept };

    // The toll plaza's object in a generated level, revealed when the toll road opens.
    private const string TollPlaza = "enTollPlaza";

    // What a player keeps from level to level besides the wallet: the upgrade levels (the level scene's
    // upgrade container saves them under "upgrade." and the name) and the paver's width.
    private static readonly string[] KeptKeys = ["upgrade.Speed", "upgrade.Width", "upgrade.Capacity", "upgrade.Factory", "paver.width"];

    // The wallet's save slot, as the worker's template names it.
    private const string MoneyKey = "money";

    private static ProofResult Refused(GeneratedLevel level, ProofStart start, List<string> problems, string why) =>
        new(level, false, false, 0f, 0f, start.Money, start.Money, problems, why);
}
