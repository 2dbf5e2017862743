/*
 * Checks which objects a level switches on. Each test stores a level number before loading a
 * scene, because LevelDependingObject decides during loading, and then reads whether the object is
 * active. The first test covers the include and exclude lists, the second adds a LevelCycle that
 * maps high levels back to designed ones, and the last covers an object that starts inactive.
 */
using Roadsmith.Game.Tests.Services;

namespace Roadsmith.Game.Tests.Level;

public sealed class LevelDependingObjectTests
{
    [Theory]
    // level, include on, include list, exclude on, exclude list, present
    [InlineData(1, true, "", false, "", false)]      // the defaults: absent at every level
    [InlineData(7, true, "", false, "", false)]
    [InlineData(2, true, "1, 2", false, "2", true)]  // the exclude list is off
    [InlineData(3, true, "1, 2", false, "", false)]
    [InlineData(2, true, "2", true, "2", false)]     // in both lists
    [InlineData(2, false, "", true, "3", true)]
    [InlineData(3, false, "", true, "3", false)]
    [InlineData(9, false, "", false, "", true)]
    public void AnObjectIsPresentWhenTheLevelPassesBothLists(int level, bool include, string levels, bool exclude, string excludeLevels, bool present)
    {
        // Locals declared with using are disposed in reverse order, so the game goes before the
        // content it was made from.
        using var content = TestContent.SavingAll();
        using var game = content.NewGame();
        game.Store.SetInt("Level", level);
        game.LoadJson(LevelScene.With($$"""
            { "id": "thing", "components": [ { "type": "LevelDependingObject",
              "_enableInclude": {{Json(include)}}, "_levels": [{{levels}}], "_enableExclude": {{Json(exclude)}}, "_excludeLevels": [{{excludeLevels}}] } ] }
            """));

        Assert.Equal(present, game.Object("thing").ActiveSelf);
    }

    /// <summary>
    /// The designed level is (level - 1) % designed + 1: level 101 with 3 designed levels gives 100
    /// % 3 + 1 = 2, and level 104 with 5 gives 103 % 5 + 1 = 4.
    /// </summary>
    [Theory]
    // designed levels, level, the designed level whose content plays
    [InlineData(0, 7, 7)]     // no designed levels: every level plays as itself
    [InlineData(3, 3, 3)]
    [InlineData(3, 4, 1)]
    [InlineData(3, 101, 2)]
    [InlineData(5, 104, 4)]
    public void PastTheLastDesignedLevelTheCycleBringsDesignedContentRound(int designed, int level, int content)
    {
        using var setup = TestContent.SavingAll();
        using var game = setup.NewGame();
        game.Store.SetInt("Level", level);
        // The second object lists the next number up, so a mapping that is one too high would
        // switch on the wrong object and fail both checks.
        game.LoadJson(LevelScene.With($$"""
            { "id": "cycle", "components": [ { "type": "LevelCycle", "_designedLevels": {{designed}} } ] },
            { "id": "content", "components": [ { "type": "LevelDependingObject", "_levels": [{{content}}] } ] },
            { "id": "other", "components": [ { "type": "LevelDependingObject", "_levels": [{{content + 1}}] } ] }
            """));

        Assert.True(game.Object("content").ActiveSelf);
        Assert.False(game.Object("other").ActiveSelf);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The list names level 1, which is what plays when no level is stored, so an evaluation would
    /// have found a match. Staying inactive over several frames shows that none switched the object
    /// on.
    /// </summary>
    [Fact]
    public void AnObjectThatStartsInactiveIsNotEvaluated()
    {
        using var content = TestContent.SavingAll();
        using var game = content.NewGame();
        game.LoadJson(LevelScene.With("""
            { "id": "thing", "active": false, "components": [ { "type": "LevelDependingObject", "_levels": [1] } ] }
            """));
        game.Frames(3);

        Assert.False(game.Object("thing").ActiveSelf);
    }

    /// <summary>
    /// C# writes a bool as "True" or "False", which JSON does not accept.
    /// </summary>
    private static string Json(bool b) => b ? "true" : "false";
}
