using System.Numerics;
using Roadsmith.Platform.Testing;
using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Guidance;

/// <summary>
/// Every level opens with one hint that reads the same way: its text on a dark panel drawn behind it,
/// inside the panel in landscape and portrait, and both fading once the hint's step is done.
/// </summary>
public sealed class LevelHintTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void TheLevelsHintSitsOnAPanelThatFadesWithIt(int level, bool goesAtTheFirstRoad)
    {
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        game.Store.SetInt("Level", level);
        game.Load("level");
        game.Frames(2);

        var hint = Assert.Single(game.Scene.FindAll<StepHint>(), h => h.Object.ActiveInHierarchy);
        var panel = hint.Object;
        var back = panel.GetComponent<Image>();
        Assert.True(back is { Enabled: true }, $"level {level}'s hint panel has no backing");
        Assert.True(back!.color.A >= 0.5f && back.color.R + back.color.G + back.color.B < 3 * 0.3f, $"level {level}'s hint backing is not dark: {back.color}");
        var group = panel.GetComponent<CanvasGroup>()!;
        Assert.True(group.alpha > 0.9f);

        // The text is the panel's next sibling, so the panel draws first, behind it.
        var siblings = panel.Transform.Parent!;
        var text = siblings.GetChild(panel.Transform.SiblingIndex + 1).Object.GetComponent<TextLabel>();
        Assert.True(text != null && text.Object.ActiveInHierarchy && text.Text.Length > 0, $"level {level}'s hint panel has no text after it");
        foreach (var screen in new[] { new Vector2(1280, 720), new Vector2(720, 1280) })
        {
            var outer = panel.GetComponent<UIRect>()!.ComputeScreenRect(screen);
            var inner = text.Object.GetComponent<UIRect>()!.ComputeScreenRect(screen);
            Assert.True(inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax,
                $"level {level}'s hint text {inner} spills out of its panel {outer} on a {screen} screen");
        }

        if (!goesAtTheFirstRoad) return;
        game.Find<VictoryValidator>().AddCompletedRoad();
        game.Seconds(1f);
        Assert.True(hint.IsGone);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0f, text.color.A);
    }
}
