/*
 * Calls EndlessGenerator.Generate directly and compares what comes back: the JSON text for
 * repeatability, Layout for variety, RoadUnits and Systems for growth. Nothing is played; only the
 * test of the level's number builds a scene, to read how many designed levels its LevelCycle
 * holds.
 */
using Roadsmith.Game.Endless;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Endless;

/// <summary>The generator's promises: the same seed and number give the same bytes, and a run does not repeat a layout.</summary>
public sealed class EndlessGeneratorTests
{
    [Theory]
    [InlineData(7, 1)]
    [InlineData(7, 12)]
    [InlineData(-40, 30)]
    public void TheSameSeedLevelAndRollGiveTheSameBytes(int seed, int level)
    {
        var a = EndlessGenerator.Generate(seed, level);
        var b = EndlessGenerator.Generate(seed, level);
        Assert.Equal(a.Json, b.Json);
        // Changing the seed or the roll alone must change the text, so neither input may be
        // ignored.
        Assert.NotEqual(a.Json, EndlessGenerator.Generate(seed + 1, level).Json);
        Assert.NotEqual(a.Json, EndlessGenerator.Generate(seed, level, roll: 1).Json);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2024)]
    [InlineData(987654321)]
    public void NoTwoOfARunsFirstFiftyLevelsShareALayout(int seed)
    {
        var layouts = Enumerable.Range(1, 50).Select(k => EndlessGenerator.Generate(seed, k).Layout).ToList();
        Assert.Equal(50, layouts.Distinct().Count());
    }

    [Fact]
    public void TheGeneratedLevelIsListedAsTheOneAfterTheDesignedLevels()
    {
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        var scene = game.Context.Content.BuildScene("level", 0);
        // The search takes in inactive objects too. The number must follow on directly: with five
        // designed levels, the generated one is listed as 6.
        var cycle = scene.FindFirst<global::Game.LevelCycle>(includeInactive: true)!;
        Assert.Equal(EndlessGenerator.ContentLevel, cycle.DesignedLevels + 1);
        Assert.Contains($"\"_levels\": [{EndlessGenerator.ContentLevel}]", EndlessGenerator.Generate(1, 1).Json);
    }

    [Fact]
    public void GrowsWithTheLevel()
    {
        var first = EndlessGenerator.Generate(5, 1);
        var late = EndlessGenerator.Generate(5, 30);
        // Strictly more than double: 20 units at level 1 call for more than 40 at level 30.
        Assert.True(late.RoadUnits > 2 * first.RoadUnits, $"{first.RoadUnits} units at level 1, {late.RoadUnits} at 30");
        Assert.DoesNotContain("plant and shelf", first.Systems);
        Assert.Contains("plant and shelf", late.Systems);
        Assert.Contains("hire zone", late.Systems);
    }
}
