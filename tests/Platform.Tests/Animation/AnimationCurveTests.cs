/*
 * Checks animation curves from two sides: evaluated directly in code, and read from scene JSON
 * into a component field. The first two tests build curves by preset name or from keys and compare
 * their values to four decimals. The other two hand TestGame the assembly that holds CurveHolder,
 * so the type name in the JSON can resolve, and follow a curve through loading, cloning and
 * rejection.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// The eased values can be worked by hand: easeInOut matches 3t² - 2t³, so 0.25 gives 0.1875 -
    /// 0.03125 = 0.15625, and easeIn at 0.5 matches t² = 0.25.
    /// </summary>
    public static TheoryData<string, float, float> Values => new()
    {
        // Outside its keys a curve holds its end values.
        { "linear", -1f, 0f }, { "linear", 0.25f, 0.25f }, { "linear", 2f, 1f },
        { "easeInOut", 0.5f, 0.5f }, { "easeInOut", 0.25f, 0.15625f }, { "easeInOut", 0.75f, 0.84375f },
        { "easeIn", 0.5f, 0.25f }, { "easeOut", 0.5f, 0.75f }, { "constant", 0.3f, 1f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void PresetsEvaluateAsHermiteCurvesClampedOutsideTheirKeys(string preset, float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Preset(preset)!.Evaluate(time), 4);

    [Fact]
    public void KeysAreSortedAndTangentsScaleWithTheSpanBetweenKeys()
    {
        // A straight line from (2, 10) to (6, 30) written with slope-5 tangents, keys given out of order.
        var curve = new AnimationCurve(new Keyframe(6f, 30f, 5f, 5f), new Keyframe(2f, 10f, 5f, 5f));
        Assert.Equal([2f, 6f], curve.Keys.Select(k => k.time));
        // A quarter into the span of 4, a slope of 5 counts as 20: 8.4375 + 2.8125 + 4.6875 -
        // 0.9375 = 15. Unscaled tangents would give about 13.59.
        Assert.Equal(15f, curve.Evaluate(3f), 4);
        Assert.Equal(27.5f, curve.Evaluate(5.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(0f));
    }

    [Fact]
    public void SceneFilesWriteCurvesAsPresetsOrKeysAndClonesGetTheirOwnCopy()
    {
        using var game = new TestGame(componentAssemblies: typeof(CurveHolder).Assembly);
        game.LoadJson("""
            { "objects": [
              { "id": "a", "components": [ { "type": "CurveHolder", "curve": "EaseInOut" } ] },
              { "id": "b", "components": [ { "type": "CurveHolder", "curve": [[0, 0], [0.5, 1, 0, 0], [1, 0]] } ] } ] }
            """);
        var a = game.Object("a").GetComponent<CurveHolder>()!;
        var b = game.Object("b").GetComponent<CurveHolder>()!;
        Assert.Equal(0.5f, a.curve!.Evaluate(0.5f), 4);
        // Time 0.5 falls exactly on the middle key, so its value comes back whatever the tangents
        // are.
        Assert.Equal(1f, b.curve!.Evaluate(0.5f), 4);
        Assert.Equal(3, b.curve.Length);

        var copy = game.Context.Instantiate(game.Object("b")).GetComponent<CurveHolder>()!;
        Assert.NotSame(b.curve, copy.curve);
        Assert.Equal(b.curve.Keys, copy.curve!.Keys);
    }

    /// <summary>
    /// Covers an unknown preset name, a list with no keys, a key of three numbers, and a value that
    /// is neither text nor list.
    /// </summary>
    [Theory]
    [InlineData("\"bouncy\"")]
    [InlineData("[]")]
    [InlineData("[[0, 0, 1]]")]
    [InlineData("7")]
    public void ABadCurveIsALoadErrorNamingTheFieldAndWhatItTakes(string value)
    {
        using var game = new TestGame(componentAssemblies: typeof(CurveHolder).Assembly);
        var e = Assert.Throws<SceneLoadException>(() => game.LoadJson($$"""
            { "objects": [ { "id": "a", "components": [ { "type": "CurveHolder", "curve": {{value}} } ] } ] }
            """));
        Assert.Contains("curve", e.Message);
        Assert.Contains("[time, value]", e.Message);
    }
}
