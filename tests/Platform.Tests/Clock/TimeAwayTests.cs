/*
 * Checks when the store writes its time stamp and how the next start turns it into a gap. Start
 * builds a game over a given backend and a hand-moved clock, and disposing that game is its exit.
 * Starting twice on one backend therefore plays a restart, with the stamp row as the only link
 * between the two runs.
 */
using Roadsmith.Platform.Tests.Storage;

namespace Roadsmith.Platform.Tests.Clock;

/// <summary>The store's commit stamp and the time away that the next start reads from it.</summary>
public sealed class TimeAwayTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Each call makes a new store over the same rows, so nothing held in memory passes from one
    /// run to the next.
    /// </summary>
    private static GameContext Start(TestBackend backend, FakeWallClock clock) =>
        new(new GameContextOptions { Store = new PreferencesStore(backend, new GameLog()), Clock = clock });

    [Fact]
    public void EveryCommitAndTheFlushAtExitStampTheClocksTime()
    {
        var backend = new TestBackend();
        var clock = new FakeWallClock(Noon);
        using (var game = Start(backend, clock))
        {
            game.Store.SetInt("money", 5);
            game.Store.Tick(1.0);
            // The commit may land after Tick has returned, so the test waits for it, up to ten
            // seconds, instead of reading the rows at once.
            Assert.True(SpinWait.SpinUntil(() => backend.Commits.Count == 1, TimeSpan.FromSeconds(10)));
            Assert.Equal(StoreStamp.Format(Noon), backend.Rows[StoreStamp.Key]);

            // Nothing else to save: the exit still records when the game was last open.
            clock.Advance(TimeSpan.FromMinutes(3));
            game.Store.Tick(1.0);
        }
        Assert.Equal(StoreStamp.Format(Noon.AddMinutes(3)), backend.Rows[StoreStamp.Key]);
        Assert.Equal(5, backend.Rows["money"]);
    }

    [Fact]
    public void AFlushStampsTheClocksTimeAsACommitDoes()
    {
        var backend = new TestBackend();
        var clock = new FakeWallClock(Noon);
        using var game = Start(backend, clock);
        clock.Advance(TimeSpan.FromMinutes(7));
        game.Store.SetInt("money", 5);
        game.Store.Flush();

        // Written by the flush itself, not left for the exit: earnings while away are measured from it.
        Assert.Equal(StoreStamp.Format(Noon.AddMinutes(7)), backend.Rows[StoreStamp.Key]);
        Assert.Equal(5, backend.Rows["money"]);
    }

    /// <summary>
    /// A clock set back gives a negative gap, -30 minutes, handed out as it is and not raised to
    /// zero.
    /// </summary>
    public static TheoryData<string, double> Gaps => new()
    {
        { "an hour later", 60 },
        { "the clock went back", -30 },
        { "no time at all", 0 },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void TheNextStartReadsTheGapSinceTheLastStampAndHandsItOutOnce(string because, double minutes)
    {
        var backend = new TestBackend();
        var clock = new FakeWallClock(Noon);
        // Starting and closing at once leaves a stamp of noon, since the exit stamps even with
        // nothing to save.
        Start(backend, clock).Dispose();

        clock.Advance(TimeSpan.FromMinutes(minutes));
        using var again = Start(backend, clock);
        // Later commits move the stamp on, but the gap is the one found at start.
        again.Store.Flush();
        clock.Advance(TimeSpan.FromHours(5));
        Assert.Equal(TimeSpan.FromMinutes(minutes), again.TimeAway.Gap);
        Assert.Equal(TimeSpan.FromMinutes(minutes), again.TimeAway.Claim());
        // Null means already claimed, which differs from a gap of zero: the "no time at all" case
        // first yields zero, then null.
        Assert.Null(again.TimeAway.Claim());
        Assert.True(again.TimeAway.IsClaimed, because);
    }

    /// <summary>
    /// Null stands for a missing row. The others are rows that exist but hold no usable time; the
    /// twenty nines are more than a 64-bit integer can hold. Each must give a null gap and not stop
    /// the game from starting.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999")]
    [InlineData("-99999999999999")]
    public void AStoreWithoutAUsableStampHasNoGap(string? stamp)
    {
        var backend = new TestBackend();
        if (stamp != null) backend.Rows[StoreStamp.Key] = stamp;
        using var game = Start(backend, new FakeWallClock(Noon));
        Assert.Null(game.TimeAway.Gap);
        Assert.Null(game.TimeAway.Claim());
    }

    [Fact]
    public void AStoreWithoutABackendIsNeverStamped()
    {
        // No store is passed in the options, so the game falls back to one that saves nowhere.
        // Even a flush with a changed value must not add the stamp key.
        using var game = new GameContext(new GameContextOptions { Clock = new FakeWallClock(Noon) });
        game.Store.SetInt("k", 1);
        game.Store.Flush();
        Assert.False(game.Store.HasKey(StoreStamp.Key));
    }
}
