/*
 * Checks how completed roads turn into a victory, a shown win panel, a stored level number and a
 * moving progress bar. Each test may first write "Level" to the store, because the level number is
 * taken from there on loading, and then builds a small scene with LoadLevel. It reports
 * completions through stub roads, or straight to the validator, and reads the outcome from the
 * validator, the panel, the bar and the store. The running level number and the stored one are
 * separate: a win changes only the stored one.
 */
using Game;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Services;

public sealed class VictoryValidatorTests : IDisposable
{
    private readonly TestContent _content = TestContent.SavingAll();
    private readonly TestGame _game;

    /// <summary>
    /// xUnit creates the class anew for each test case, so a level number stored by one case is not
    /// seen by the next.
    /// </summary>
    public VictoryValidatorTests() => _game = _content.NewGame();

    public void Dispose()
    {
        // The game goes first, because it was created from the content.
        _game.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Looked up on each use rather than kept, so after a second LoadLevel it yields the validator
    /// of the scene loaded last.
    /// </summary>
    private VictoryValidator Validator => _game.Find<VictoryValidator>();
    private WinPanel Panel => _game.Find<WinPanel>(includeInactive: true);
    private RoadStub Road(int i) => _game.Object("road" + i).GetComponent<RoadStub>()!;

    /// <summary>A level with <paramref name="roads"/> roads, a win panel and a progress bar that starts empty.</summary>
    private void LoadLevel(int roads, bool switchToNextLevel = true)
    {
        var objects = new List<string>
        {
            """
            { "id": "panel", "components": [ { "type": "CanvasGroup", "alpha": 0 }, { "type": "WinPanel", "_group": "@panel", "next": "@next" } ],
              "children": [ { "id": "next", "components": [ { "type": "Button" } ] } ] }
            """,
            """{ "id": "bar", "components": [ { "type": "Image", "fillAmount": 0 } ] }""",
        };
        // Ids count from 0 to match Road(i): two roads become "road0" and "road1". With roads at 0
        // the scene holds only the panel and the bar.
        for (int i = 0; i < roads; i++) objects.Add($$"""{ "id": "road{{i}}", "components": [ { "type": "RoadStub" } ] }""");
        _game.LoadJson(LevelScene.With(
            objects: string.Join(", ", objects),
            validator: $$"""
                "_winPanel": "@panel", "_switchToNextLevel": {{(switchToNextLevel ? "true" : "false")}}, "_progressBar": "@bar"
                """));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    public void TheLevelNumberComesFromTheStoreAndIsOneWhenNothingIsStored(int? stored, int expected)
    {
        // A null case skips the write, so the key is truly absent instead of holding 0.
        if (stored is { } level) _game.Store.SetInt("Level", level);
        LoadLevel(roads: 1);
        Assert.Equal(expected, VictoryValidator.CurrentLevel);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void AStoredLevelBelowOneReadsAsOneWithOneWarning(int stored)
    {
        _game.Store.SetInt("Level", stored);
        LoadLevel(roads: 1);
        // Loading twice shows that the warning does not repeat: the store holds 1 afterwards, so a
        // later load has nothing left to correct.
        LoadLevel(roads: 1);

        Assert.Equal(1, VictoryValidator.CurrentLevel);
        Assert.Equal(1, _game.Store.GetInt("Level"));
        Assert.Single(_game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("below 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// From int.MaxValue - 1 the next number still fits. From int.MaxValue a plain unchecked
    /// increment would wrap to int.MinValue, so the stored number has to stay where it is.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void WinningTheLastLevelNumberAnIntHoldsNeverStoresANegativeOne(int level, int storedAfter)
    {
        _game.Store.SetInt("Level", level);
        LoadLevel(roads: 1);

        Road(0).Complete();

        Assert.True(Panel.IsActivated);
        Assert.Equal(storedAfter, _game.Store.GetInt("Level"));
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void TheLastRoadShowsThePanelAndStoresTheNextLevelOnlyWhenAskedTo(bool switchToNextLevel, int storedAfter)
    {
        _game.Store.SetInt("Level", 3);
        LoadLevel(roads: 2, switchToNextLevel);

        // One of two roads is done, so neither the panel nor the store may react yet.
        Road(0).Complete();
        Assert.False(Validator.IsVictory());
        Assert.False(Panel.IsActivated);
        Assert.Equal(3, _game.Store.GetInt("Level"));

        Road(1).Complete();
        Assert.True(Validator.IsVictory());
        Assert.True(Panel.IsActivated);
        Assert.Equal(storedAfter, _game.Store.GetInt("Level"));
        // The running level keeps its number until the scene is loaded again.
        Assert.Equal(3, VictoryValidator.CurrentLevel);
    }

    [Fact]
    public void ADestroyedRoadLeavesTheCountSoTheOthersAloneWin()
    {
        LoadLevel(roads: 2);
        _game.Context.Destroy(Road(1));
        // The frame lets the destruction take effect. The road count then drops from 2 to 1, and
        // the one completion below is enough.
        _game.Frames(1);

        Road(0).Complete();
        Assert.True(Validator.IsVictory());
        Assert.True(Panel.IsActivated);
    }

    [Fact]
    public void CountsThatMeetWithoutACompletionReportAreAVictoryButShowNoPanel()
    {
        // Zero completed of zero roads counts as equal, hence a victory without any report.
        LoadLevel(roads: 0);
        Assert.True(Validator.IsVictory());

        LoadLevel(roads: 2);
        Road(0).Complete();
        // Switching the road off lowers the count to 1, which meets the 1 completion already
        // reported. The panel and the store react only to a report, and none arrives at this
        // moment.
        _game.Object("road1").SetActive(false);

        Assert.True(Validator.IsVictory());
        Assert.False(Panel.IsActivated);
        Assert.False(_game.Store.HasKey("Level"));
    }

    [Fact]
    public void ReportsBeyondTheRoadCountNeitherShowThePanelNorStoreTheLevelAgain()
    {
        LoadLevel(roads: 1);
        Road(0).Complete();
        Assert.True(Panel.IsActivated);
        // Clears both traces of the first win, so that a second reaction to the surplus reports
        // would be visible.
        Panel.Deactivate();
        _game.Store.DeleteKey("Level");

        Road(0).Complete();
        Road(0).Complete();

        Assert.False(Panel.IsActivated);
        Assert.False(_game.Store.HasKey("Level"));
    }

    [Theory]
    [InlineData(0, 0, 0f)]   // no roads: the bar stays empty rather than turning NaN
    [InlineData(4, 1, 0.25f)]
    [InlineData(2, 2, 1f)]
    [InlineData(1, 3, 1f)]   // surplus reports never overfill it
    public void TheBarMovesATenthOfTheRemainingWayEachFrame(int roads, int completed, float goal)
    {
        LoadLevel(roads);
        // Reports go straight to the validator, which allows more completions than there are
        // roads, as in the case of 3 for 1.
        for (int i = 0; i < completed; i++) Validator.AddCompletedRoad();
        var bar = _game.Object("bar").GetComponent<Image>()!;

        _game.Frames(1);
        // With a goal of 0.25 the first frame gives 0.025. The second adds a tenth of the
        // remaining 0.225, which makes 0.0475, or 0.19 of the goal.
        Assert.Equal(goal * 0.1f, bar.fillAmount, 5);
        _game.Frames(1);
        Assert.Equal(goal * 0.19f, bar.fillAmount, 5);

        // After 300 more frames the remaining way has shrunk by a factor of 0.9 per frame to
        // practically nothing, so three decimals suffice.
        _game.Frames(300);
        Assert.False(float.IsNaN(bar.fillAmount));
        Assert.Equal(goal, bar.fillAmount, 3);
    }
}
