/*
 * Tests the container that keeps a level per upgrade name, prices the next one and announces each
 * rise. Announcements are observed twice over: by a recorder component that notes the name and the
 * level at that moment, and by a listener wired up in the scene JSON. Loading a scene reads the
 * stored levels and replays them as announcements, so tests write to the store first and load
 * afterwards.
 */
using DefaultNamespace;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Upgrades;

public sealed class UpgradeContainerTests : IDisposable
{
    /// <summary>
    /// Store keys are the prefix plus the name, such as "up.Speed". Add receives 1 per
    /// announcement, so the listener's Count is the number of announcements. There are three prices
    /// for a maximum level of 5, which leaves levels 3 and 4 upgradable but without a price.
    /// </summary>
    private const string Upgrades = """
        "_savePrefix": "up.", "_upgradeNames": ["Speed", "Width", "Factory"], "_upgradePrices": [100, 200, 400], "_maxLevel": 5,
        "OnUpgrade": [ { "target": "@listener", "method": "Add", "argument": 1 } ]
        """;

    private readonly TestContent _content = TestContent.SavingAll();
    private readonly TestGame _game;

    public UpgradeContainerTests() => _game = _content.NewGame();

    public void Dispose()
    {
        // The game goes first because it was created from the content.
        _game.Dispose();
        _content.Dispose();
    }

    private UpgradeContainer Container => _game.Find<UpgradeContainer>();
    private UpgradeRecorder Recorder => _game.Find<UpgradeRecorder>();
    private SceneListener Listener => _game.Find<SceneListener>();

    private void Load() => _game.LoadJson(LevelScene.With(
        objects: """
            { "id": "recorder", "components": [ { "type": "UpgradeRecorder" } ] },
            { "id": "listener", "components": [ { "type": "SceneListener" } ] }
            """,
        upgrades: Upgrades));

    [Fact]
    public void AFirstRunStartsEveryUpgradeAtZeroWithoutAnnouncing()
    {
        Load();
        Assert.Equal([0, 0, 0], new[] { "Speed", "Width", "Factory" }.Select(Container.GetUpgradeLevel));
        Assert.Empty(Recorder.Heard);
        Assert.Equal(0, Listener.Count);
    }

    [Fact]
    public void StoredLevelsAreReplayedOneAnnouncementPerLevelInListOrder()
    {
        // Factory is stored before Speed so that the expected order can come from the scene's name
        // list and not from the order of writing.
        _game.Store.SetInt("up.Factory", 1);
        _game.Store.SetInt("up.Speed", 2);
        Load();

        Assert.Equal(["Speed", "Speed", "Factory"], Recorder.Heard.Select(h => h.Name));
        Assert.Equal(3, Listener.Count);
        Assert.Equal(2, Container.GetUpgradeLevel("Speed"));
        Assert.Equal(1, Container.GetUpgradeLevel("Factory"));
    }

    [Fact]
    public void UpgradingAnnouncesBeforeRaisingAndStopsAtTheHighestLevel()
    {
        Load();
        // Five rises reach _maxLevel, so the next call has to be refused without an announcement
        // or a change in the store.
        for (int i = 0; i < 5; i++) Assert.True(Container.Upgrade("Width"));

        // The recorder sees the level as it stands while the event runs: the first rise is heard
        // at 0 and the fifth at 4.
        Assert.Equal([0, 1, 2, 3, 4], Recorder.Heard.Select(h => h.LevelDuring));
        Assert.Equal(5, _game.Store.GetInt("up.Width"));

        Assert.False(Container.Upgrade("Width"));
        Assert.Equal(5, Recorder.Heard.Count);
        Assert.Equal(5, _game.Store.GetInt("up.Width"));
        Assert.Equal(5, Container.GetUpgradeLevel("Width"));
    }

    [Fact]
    public void AStoredLevelAboveTheHighestIsReplayedInFullAndRefusesMore()
    {
        // Two above the maximum of 5. The level is not clamped: seven announcements are replayed
        // and the store keeps 7.
        _game.Store.SetInt("up.Speed", 7);
        Load();

        Assert.Equal(7, Recorder.Heard.Count);
        Assert.False(Container.Upgrade("Speed"));
        Assert.Equal(7, _game.Store.GetInt("up.Speed"));
    }

    /// <summary>
    /// The current level is the index into the one price list: level 2 gives 400, and level 3 has
    /// no entry.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 400)]
    [InlineData(3, UpgradeContainer.NoPrice)] // past the end of the price list
    [InlineData(5, UpgradeContainer.NoPrice)] // at the highest level
    public void ThePriceIsTheListEntryAtTheCurrentLevelAndSharedByAllNames(int level, int price)
    {
        _game.Store.SetInt("up.Speed", level);
        _game.Store.SetInt("up.Factory", level);
        Load();

        Assert.Equal(price, Container.GetPrice("Speed"));
        Assert.Equal(price, Container.GetPrice("Factory"));
    }

    [Fact]
    public void ANameTheSceneDoesNotListHasNoLevelNoPriceAndCannotBeBought()
    {
        Load();
        // Differs from the listed "Speed" only in case, so this also pins down that names are
        // matched case-sensitively.
        Assert.Equal(0, Container.GetUpgradeLevel("speed"));
        Assert.Equal(UpgradeContainer.NoPrice, Container.GetPrice("speed"));
        Assert.False(Container.Upgrade("speed"));
        Assert.Empty(Recorder.Heard);
        Assert.False(_game.Store.HasKey("up.speed"));
    }

    [Fact]
    public void AListenerSetInTheSceneHearsTheUpgradesName()
    {
        _game.Store.SetInt("up.Width", 1);
        _game.LoadJson(LevelScene.With(
            objects: """{ "id": "listener", "components": [ { "type": "SceneListener" } ] }""",
            upgrades: """ "_savePrefix": "up.", "_upgradeNames": ["Width"], "_maxLevel": 2, "OnUpgrade": [ { "target": "@listener", "method": "OnUpgrade" } ] """));
        Container.Upgrade("Width");

        // The first is the replay of the stored level during loading, the second the purchase just
        // made.
        Assert.Equal(["Width", "Width"], Listener.Heard);
    }

    [Fact]
    public void LevelsSurviveAReloadWithEverySaveTypeSwitchedOff()
    {
        // Each save type is switched off, so the levels can survive only if the container's saving
        // does not depend on those switches.
        using var content = new TestContent(Enum.GetValues<SaveType>().Select(t => (t, false)).ToArray());
        using var game = content.NewGame();
        string scene = LevelScene.With(objects: """{ "id": "recorder", "components": [ { "type": "UpgradeRecorder" } ] }""",
            upgrades: """ "_savePrefix": "up.", "_upgradeNames": ["Speed"], "_upgradePrices": [1, 2, 3], "_maxLevel": 3 """);
        game.LoadJson(scene);
        game.Find<UpgradeContainer>().Upgrade("Speed");
        game.Find<UpgradeContainer>().Upgrade("Speed");

        game.LoadJson(scene);

        Assert.Equal(2, game.Find<UpgradeContainer>().GetUpgradeLevel("Speed"));
        // The recorder of the reloaded scene hears the replay, one announcement for each of the
        // two stored levels.
        Assert.Equal(2, game.Find<UpgradeRecorder>().Heard.Count);
    }
}
