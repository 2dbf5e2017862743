using Roadsmith.Game;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Away;

/// <summary>Earnings while the game was closed: the price of a gap, and the panel on the shipped level scene after a restart.</summary>
public sealed class AwayEarningsTests : IDisposable
{
    private static readonly TimeSpan Cap = TimeSpan.FromHours(2);
    private static readonly TimeSpan MinGap = TimeSpan.FromMinutes(1);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadsmith-away-" + Guid.NewGuid().ToString("N"));
    private readonly FakeWallClock _clock = new();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(10.0, 160f, 1600)]
    [InlineData(1.0, 160f, 160)]
    [InlineData(90.5, 10f, 905)]
    [InlineData(120.0, 160f, 19200)]
    [InlineData(600.0, 160f, 19200)] // ten hours pay for two
    [InlineData(0.99, 160f, 0)] // under a minute
    [InlineData(-60.0, 160f, 0)] // the clock went backwards
    [InlineData(60.0, 0f, 0)] // no traffic
    [InlineData(60.0, float.NaN, 0)]
    public void AGapIsPaidAtTheRateUpToTheCap(double minutes, float perMinute, int expected) =>
        Assert.Equal(expected, AwayEarnings.Earnings(TimeSpan.FromMinutes(minutes), perMinute, Cap, MinGap));

    [Fact]
    public void NoStampPaysNothing() => Assert.Equal(0, AwayEarnings.Earnings(null, 160f, Cap, MinGap));

    private GameContext NewGame(int level)
    {
        Directory.CreateDirectory(_folder);
        var log = new GameLog();
        var store = PreferencesStore.Open(_folder, log);
        if (!store.HasKey("Level")) store.SetInt("Level", level);
        var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 2, Store = store, Log = log, Clock = _clock, ComponentAssemblies = [GameAssembly.Instance] });
        context.LoadScene("level");
        return context;
    }

    private static void Run(GameContext game, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++) game.Frame(1f / 60f);
    }

    private static void Finish(GameContext game, params string[] roads)
    {
        foreach (var id in roads)
        {
            var texture = game.ActiveScene!.FindByFileId(id)!.GetComponent<PaintableTexture>()!;
            texture.FillRect(0, 0, texture.Width, texture.Height, PavingLevel.Paint);
        }
        Run(game, 0.5f);
        foreach (var id in roads) Assert.True(game.ActiveScene!.FindByFileId(id)!.GetComponent<Road>()!.IsCompleted, id);
    }

    private static AwayEarnings Panel(GameContext game) => game.ActiveScene!.FindFirst<AwayEarnings>(includeInactive: true)!;

    private static int Money(GameContext game) => game.ActiveScene!.FindFirst<Wallet>()!.MoneyValue;

    [Theory]
    // The toll plaza: one car offered to its lanes every 1.5 s plus up to 1.5 s more, 10 each, for the hour.
    [InlineData(3, new[] { "l3r1", "l3r2" }, 16000)]
    // The plant's east houses: a car every 2.5 s plus up to 2.5 s more.
    [InlineData(2, new[] { "l2r1", "l2r2", "l2r3" }, 9600)]
    public void AnHourAwayPaysTheRateOfWhatTheFinishedRoadsOpened(int level, string[] roads, int expected)
    {
        using (var game = NewGame(level)) Finish(game, roads);
        _clock.Advance(TimeSpan.FromHours(1));
        using var again = NewGame(level);
        Run(again, 1f);
        Assert.Equal(expected, Panel(again).Pending);
    }

    [Fact]
    public void ARestartAnHourLaterShowsWhatTheTrafficEarnedAndCollectPaysItOnce()
    {
        using (var game = NewGame(2))
        {
            // The near side and the east segment bring the east houses their cars: one spawner, 2.5 s plus up to 2.5 s apart.
            Finish(game, "l2r1", "l2r2", "l2r3");
            Run(game, 1f);
            Assert.False(Panel(game).IsShown);
        }

        _clock.Advance(TimeSpan.FromHours(1));
        using (var game = NewGame(2))
        {
            int before = Money(game);
            Run(game, 1f);
            var panel = Panel(game);
            Assert.True(panel.IsShown, "no panel after an hour away");
            // 60 / 3.75 s = 16 cars a minute, 10 each, for 60 minutes.
            Assert.Equal(9600, panel.Pending);
            Assert.Equal(before, Money(game));

            panel.Collect();
            panel.Collect();
            Assert.Equal(before + 9600, Money(game));
            Assert.False(panel.IsShown);
            Assert.Equal(0, panel.Pending);

            // A reload within the same run does not pay the same absence again.
            var old = game.ActiveScene;
            game.LoadScene("level");
            Run(game, 1f);
            Assert.NotSame(old, game.ActiveScene);
            Assert.False(Panel(game).IsShown);
            Assert.Equal(before + 9600, Money(game));
        }

        // Collected and saved: the next start, another hour on, pays only the new hour.
        _clock.Advance(TimeSpan.FromHours(1));
        using (var game = NewGame(2))
        {
            Run(game, 1f);
            Assert.Equal(9600, Panel(game).Pending);
        }
    }

    [Theory]
    [InlineData(-120.0, "the clock went backwards")]
    [InlineData(0.5, "half a minute away")]
    public void AGapThatDoesNotCountShowsNoPanel(double minutes, string because)
    {
        using (var game = NewGame(2)) Finish(game, "l2r1", "l2r2", "l2r3");
        _clock.Advance(TimeSpan.FromMinutes(minutes));
        using var again = NewGame(2);
        Run(again, 1f);
        Assert.False(Panel(again).IsShown, because);
        Assert.Equal(0, Panel(again).Pending);
    }

    [Fact]
    public void ALevelWithoutFinishedTrafficShowsNoPanel()
    {
        // Two roads done, but neither spawner has all the roads it waits for.
        using (var game = NewGame(2)) Finish(game, "l2r1", "l2r2");
        _clock.Advance(TimeSpan.FromHours(1));
        using var again = NewGame(2);
        Run(again, 1f);
        Assert.False(Panel(again).IsShown);
        Assert.True(again.TimeAway.IsClaimed);
    }
}
