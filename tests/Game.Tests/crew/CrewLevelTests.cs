using System.Numerics;
using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Crew;

/// <summary>The crew on the shipped level scene: hired through its zone, at work on its own, kept across a restart, hired by autoplay.</summary>
public sealed class CrewLevelTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so saved progress cannot leak
    /// between tests.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadsmith-crew-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never call OnDisk have no folder. The DirectoryNotFoundException this raises
        // is an IOException, so it is swallowed too.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static GameContext NewGame(int level, int money = 0, bool hired = false, IPreferencesStore? store = null)
    {
        store ??= PreferencesStore.InMemory();
        if (!store.HasKey("Level")) store.SetInt("Level", level);
        if (money > 0) store.SetInt("money", money);
        if (hired)
        {
            // Levels 4 and 5 have a second hire zone; a key no zone reads is harmless elsewhere.
            store.SetInt($"hire.level{level}.crew", 1);
            store.SetInt($"hire.level{level}.crew2", 1);
        }
        var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 4, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        context.LoadScene("level");
        return context;
    }

    private GameContext OnDisk(int level, int money = 0)
    {
        Directory.CreateDirectory(_folder);
        var log = new GameLog();
        return NewGame(level, money, store: PreferencesStore.Open(_folder, log));
    }

    /// <summary>
    /// Steps fixed frames without waiting for real time: 0.5 seconds is 30 frames, 60 seconds is
    /// 3600.
    /// </summary>
    private static void Run(GameContext game, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++) game.Frame(1f / 60f);
    }

    /// <summary>
    /// The crew object is found by id even while it is inactive, which lets tests ask whether it
    /// has joined yet.
    /// </summary>
    private static SceneObject Crew(GameContext game, int level) => game.ActiveScene!.FindByFileId($"l{level}crew")!;

    private static Wallet Wallet(GameContext game) => game.ActiveScene!.FindFirst<Wallet>()!;

    [Fact]
    public void AHiredCrewMemberFetchesAndPavesOnItsOwnPayingTheWalletWhileTheJoystickAndTheDeviceAreLeftAlone()
    {
        using var game = NewGame(2, hired: true);
        var scene = game.ActiveScene!;
        Assert.True(Crew(game, 2).ActiveInHierarchy);
        var worker = scene.FindByFileId("worker")!;
        var joystick = scene.FindFirst<Joystick>(includeInactive: true)!;
        var start = worker.Transform.Position;
        var roads = scene.FindAll<Road>(includeInactive: false);
        int unpainted = roads.Sum(r => r.counter!.count);

        Run(game, 60);
        // No money was seeded, so the 200 has to be earned within this minute.
        Assert.True(Wallet(game).MoneyValue >= 200, $"the crew earned {Wallet(game).MoneyValue} in a minute");
        Assert.True(roads.Sum(r => r.IsCompleted ? r.counter!.total : r.counter!.count) < unpainted, "no road got any paint");
        // The player's worker has not moved at all, so the earnings and the paint come from the
        // crew.
        Assert.Equal(start, worker.Transform.Position);
        // The device buzzes for the player, not for the helper's pickups and payouts.
        Assert.Equal(0, game.GetSystem<Haptics>().Count);
        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector3.Zero, joystick.Direction);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheHireZoneTakesItsPriceRevealsTheCrewAndARestartKeepsItHired()
    {
        // The block disposes the first game before the same folder is opened again, as a real
        // restart would.
        using (var game = OnDisk(2, money: 450))
        {
            Assert.False(Crew(game, 2).ActiveInHierarchy);
            var zone = game.ActiveScene!.FindByFileId("l2hireZone")!;
            Assert.Equal(300, zone.GetComponent<BuyObject>()!.cost);
            // Standing the worker on the zone is what starts the purchase; two seconds are enough
            // to pay the 300, leaving 450 - 300 = 150.
            game.ActiveScene.FindByFileId("worker")!.Transform.Position = zone.Transform.Position;
            Run(game, 2);
            Assert.True(Crew(game, 2).ActiveInHierarchy, "the crew did not join");
            Assert.Equal(150, Wallet(game).MoneyValue);
            Run(game, 5);
            // Five more seconds must take the crew away from this spot, which shows it went to
            // work and was not merely revealed.
            Assert.NotEqual(new Vector3(4, 0, -4.5f), Crew(game, 2).Transform.Position);
        }

        using var again = OnDisk(2);
        again.Frame(1f / 60f);
        Assert.True(Crew(again, 2).ActiveInHierarchy, "the crew was not kept");
        // A zone that has been bought is gone after the restart, so it cannot charge a second
        // time; the wallet still holds 150.
        Assert.Null(again.ActiveScene!.FindByFileId("l2hireZone"));
        Assert.Equal(150, Wallet(again).MoneyValue);
    }

    /// <summary>
    /// Level 1 is left out because it has no hire zone.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AutoplayWinsWithACrewSoonerThanAlone(int level)
    {
        float Play(bool hired)
        {
            using var game = NewGame(level, hired: hired);
            var autoplayer = game.GetSystem<Autoplayer>();
            // Stops at the first win, or after 900 simulated seconds, which is 54,000 frames.
            for (int i = 0; i < 900 * 60 && autoplayer.Win is null; i++) game.Frame(1f / 60f);
            Assert.True(autoplayer.Win is not null, $"autoplay did not win level {level} {(hired ? "with" : "without")} a crew in 900 s");
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
            // Won means the crew stands still too.
            if (hired)
            {
                Run(game, 0.5f);
                Assert.All(game.ActiveScene!.FindAll<CrewMovement>(includeInactive: false), crew => Assert.False(crew.IsMoving));
            }
            return autoplayer.Win!.Seconds;
        }

        float alone = Play(hired: false);
        float together = Play(hired: true);
        // Both runs share the same seed and differ only in the hire. The crew must save more than
        // a tenth: if playing alone takes 500 s, together must take under 450 s.
        Assert.True(together < alone * 0.9f, $"level {level}: {together:0} s with a crew, {alone:0} s alone");
    }

    // What the levels sell besides upgrades, as bought: a zone paid at once keeps 1, one paid bit by bit
    // keeps what is left to pay. With all of it bought, the crew alone has every road to pave.
    private static readonly Dictionary<int, (string Key, int Value)[]> Bought = new()
    {
        [2] = [("buy.level2.factory", 1), ("buy.level2.farSide", 0)],
        [3] = [("buy.level3.farHalf", 0), ("buy.level3.townRoad", 0), ("buy.level3.depot", 1)],
        [4] = [("buy.level4.eastPlant", 1), ("buy.level4.westArm", 0), ("buy.level4.northArm", 0)],
        [5] = [("buy.level5.plant", 1), ("buy.level5.eastGate", 0), ("buy.level5.north", 0), ("buy.level5.west", 1)],
    };

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheCrewFinishesALevelAloneAndNeverStandsIdleWhileARoadIsLeft(int level)
    {
        var store = PreferencesStore.InMemory();
        foreach (var (key, value) in Bought[level]) store.SetInt(key, value);
        using var game = NewGame(level, hired: true, store: store);
        var scene = game.ActiveScene!;
        var validator = scene.FindFirst<VictoryValidator>()!;
        var worker = scene.FindByFileId("worker")!;
        var crew = scene.FindAll<CrewMember>(includeInactive: false);
        Assert.NotEmpty(crew);
        // The player does nothing.
        var start = worker.Transform.Position;

        // Per crew member: where it last moved to, how long it has stood there, its longest stand and where.
        var anchor = crew.Select(c => c.Transform.Position).ToArray();
        var standing = new float[crew.Count];
        var longest = new (float Seconds, Vector3 At)[crew.Count];
        float seconds = 0f;
        for (int i = 0; i < 900 * 60 && !validator.IsVictory(); i++)
        {
            game.Frame(1f / 60f);
            seconds += 1f / 60f;
            for (int c = 0; c < crew.Count; c++)
            {
                var at = crew[c].Transform.Position;
                if (new Vector2(at.X - anchor[c].X, at.Z - anchor[c].Z).Length() > 0.3f)
                {
                    anchor[c] = at;
                    standing[c] = 0f;
                    continue;
                }
                standing[c] += 1f / 60f;
                if (standing[c] > longest[c].Seconds) longest[c] = (standing[c], at);
            }
        }

        Assert.True(validator.IsVictory(), $"the crew did not finish level {level} alone in 900 s: " + string.Join("; ", crew.Select(c => c.Activity)) + $" {validator.CompletedRoads}/{validator.RoadsCount} after {seconds} s; unfinished " + string.Join(", ", scene.FindAll<Road>(includeInactive: true).Where(r => !r.IsCompleted).Select(r => r.Object.Path + (r.IsActiveAndEnabled ? "" : " (off)"))));
        Assert.Equal(start, worker.Transform.Position);
        // Loading at a pile or a shelf takes a few seconds; standing idle much longer is what a player would see.
        for (int c = 0; c < crew.Count; c++)
            Assert.True(longest[c].Seconds < 12f, $"level {level}: {crew[c].Object.Name} stood {longest[c].Seconds:0.0} s at {longest[c].At} (won after {seconds:0} s)");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    // Enough for everything: the cheaper buys come first, then the hire.
    [InlineData(3000, true)]
    // Enough for the hire alone, but the zones and upgrades it needs are cheaper and come first.
    [InlineData(450, false)]
    public void AutoplayHiresOnceNothingItNeedsIsCheaper(int money, bool hires)
    {
        using var game = NewGame(2, money: money);
        var autoplayer = game.GetSystem<Autoplayer>();
        Run(game, 40);
        var bought = autoplayer.Bought;
        int hire = bought.FindIndex(b => b.Contains("Hire zone", StringComparison.Ordinal));
        // The comparison binds tighter than the equality, so this reads hires == (hire >= 0).
        // FindIndex gives -1 when the hire was not bought.
        Assert.True(hires == hire >= 0, string.Join("; ", bought));
        Assert.Equal(hires, Crew(game, 2).ActiveInHierarchy);
        // The lower bound of 0 rejects a purchase that never happened, and the upper bound of hire
        // - 1 rejects one made after the hire.
        if (hires)
        {
            // Everything cheaper than the hire that it wants was bought before.
            foreach (var cheaper in new[] { "Factory zone", "Far side zone", "Capacity level 1", "Speed level 1", "Factory level 1", "Capacity level 2" })
                Assert.InRange(bought.FindIndex(b => b.Contains(cheaper, StringComparison.Ordinal)), 0, hire - 1);
        }
        else
        {
            // Shows that autoplay was spending its money, so the missing hire is a choice of order
            // and not a standstill.
            Assert.Contains(bought, b => b.Contains("Factory zone", StringComparison.Ordinal));
        }
    }

    // Level 2's prices leave room for the crew: from an empty wallet, what the roads pay covers the
    // zones and upgrades it needs and then the hire, while a road is still left for the crew to pave.
    [Fact]
    public void AutoplayHiresInAFreshLevelTwoBeforeTheLastRoadAndWins()
    {
        using var game = NewGame(2);
        var autoplayer = game.GetSystem<Autoplayer>();
        // Inactive roads are included, so those not yet revealed count as still to be paved.
        var roads = game.ActiveScene!.FindByFileId("level2")!.GetComponentsInChildren<Road>(includeInactive: true);
        // Stays -1 until the first frame on which the crew is active and is then set once. The
        // later test for more than zero thus rejects both "never hired" and "hired with no road
        // left".
        int roadsLeftAtHire = -1;
        for (int i = 0; i < 600 * 60 && autoplayer.Win is null; i++)
        {
            game.Frame(1f / 60f);
            if (roadsLeftAtHire < 0 && Crew(game, 2).ActiveInHierarchy) roadsLeftAtHire = roads.Count(r => !r.IsCompleted);
        }
        Assert.True(autoplayer.Win is not null, "autoplay did not win level 2: " + string.Join("; ", autoplayer.Bought));
        Assert.True(roadsLeftAtHire > 0, $"the crew joined with {roadsLeftAtHire} roads left: " + string.Join("; ", autoplayer.Bought));
        Assert.Contains("bought the zone 'Hire zone' for 300", autoplayer.Bought);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    public void HireZonesStandFromLevelTwoOnAndASecondInLevelsFourAndFive(int level, int hireZones)
    {
        using var game = NewGame(level);
        game.Frame(1f / 60f);
        // Hire zones are recognised by what they sell, not by id. The search inside the sold
        // objects includes inactive ones because the crew stays hidden until it is bought.
        var zones = game.ActiveScene!.FindAll<BuyObject>(includeInactive: false)
            .Where(z => z.SellingObjects.Any(o => o.GetComponentInChildren<CrewMember>(includeInactive: true) != null)).ToList();
        Assert.Equal(hireZones, zones.Count);
        // In a fresh game no crew member is active before its zone has been paid.
        Assert.Empty(game.ActiveScene.FindAll<CrewMember>(includeInactive: false));
    }
}
