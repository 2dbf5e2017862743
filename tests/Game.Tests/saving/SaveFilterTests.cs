/*
 * Checks that the save filter answers by the Save Settings asset and that the asset's lookup is
 * built once. The tests write their own switches through TestContent, load a scene holding just
 * the services object and ask the SaveFilter found there. A type missing from the settings counts
 * as not saved.
 */
using Roadsmith.Game.Tests.Services;
using Save;

namespace Roadsmith.Game.Tests.Saving;

public sealed class SaveFilterTests
{
    [Theory]
    [InlineData(SaveType.Money, true)]
    [InlineData(SaveType.Buys, false)]
    [InlineData(SaveType.Roads, false)] // not listed
    public void EachTypeIsSavedExactlyWhenTheSettingsSaySo(SaveType type, bool expected)
    {
        using var content = new TestContent((SaveType.Money, true), (SaveType.Buys, false));
        using var game = content.NewGame();
        game.LoadJson(LevelScene.With());

        Assert.Equal(expected, game.Find<SaveFilter>().Filter(type));
    }

    [Fact]
    public void TheSettingsMapIsBuiltOnceAndSharedByLaterScenes()
    {
        using var content = new TestContent((SaveType.Level, false), (SaveType.Level, true));
        using var game = content.NewGame();
        var settings = (SaveSettings)game.Context.Content.Asset("Save Settings", typeof(SaveSettings));
        // Fetched before a scene loads, so the check below fails if either load replaces the
        // dictionary.
        var map = settings.GetSaveDictionary();

        game.LoadJson(LevelScene.With());
        game.LoadJson(LevelScene.With());

        Assert.Same(map, settings.GetSaveDictionary());
        // A type listed twice takes its last line.
        Assert.True(game.Find<SaveFilter>().Filter(SaveType.Level));
    }
}
