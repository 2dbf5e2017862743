/*
 * Checks that the level map scrolls to the stored level during the load, using a scene whose
 * number of markers varies.
 */
using Roadsmith.Game.Tests.Services;

namespace Roadsmith.Game.Tests.Level;

public sealed class MapTests
{
    /// <summary>
    /// The position is (level - 1) / markers, held to at most 1: level 2 of 4 gives 0.25, and level
    /// 9 would give 2 but stops at 1. Zero markers give 0 instead of a division.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0f)]
    [InlineData(2, 4, 0.25f)]
    [InlineData(4, 4, 0.75f)]
    [InlineData(5, 4, 1f)]
    [InlineData(9, 4, 1f)]  // past the last marker the map stays at its top
    [InlineData(3, 0, 0f)]  // no markers: the bottom, without failing
    public void TheMapScrollsUpOneMarkerPerLevel(int level, int markers, float position)
    {
        using var content = TestContent.SavingAll();
        using var game = content.NewGame();
        game.Store.SetInt("Level", level);
        var markerIds = string.Join(", ", Enumerable.Range(0, markers).Select(i => $"\"@m{i}\""));
        // The comma leads each marker object, so zero markers still leave valid JSON after the
        // map.
        var markerObjects = string.Concat(Enumerable.Range(0, markers).Select(i => $$""", { "id": "m{{i}}" }"""));
        game.LoadJson(LevelScene.With($$"""
            { "id": "map", "components": [ { "type": "ScrollView", "verticalNormalizedPosition": 0.5 }, { "type": "Map", "_scrollView": "@map", "_levels": [{{markerIds}}] } ] }{{markerObjects}}
            """));

        // The scene starts the view at 0.5, so an expected 0 also proves that the map wrote the
        // value.
        Assert.Equal(position, game.Find<ScrollView>().verticalNormalizedPosition, 5);
        Assert.Contains(game.Log.Entries, e => e.Message == position.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
