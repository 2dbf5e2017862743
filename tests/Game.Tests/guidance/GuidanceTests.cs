using Roadsmith.Platform.Testing;
using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Guidance;

/// <summary>
/// What level 1 shows a new player while autoplay plays it: the hint until its tutorial step is done,
/// the bar that fills with paint between finished roads (while the validator's bar waits for a finish),
/// the share left beside the segment, coins flying to the balance, a zone's fill while it loads, the goal arrow out of the tutorial arrow's way, and a win that
/// autoplay, asked to, carries on from by itself.
/// </summary>
public sealed class GuidanceTests
{
    [Fact]
    public void LevelOneKeepsTheNextGoalAndThePavingInSightAndAutoplayPressesNextLevel()
    {
        using var game = new TestGame(seed: 3, componentAssemblies: GameAssembly.Instance);
        game.Load("level");
        var autoplayer = game.Context.GetSystem<Autoplayer>();
        // As the window asks: a watching player sees the win for a moment before the next level comes.
        autoplayer.PressNextAfter = 2.5f;
        var hint = StepHintFor(game, "hintPanel");
        var tutorial = game.Find<TutorialController>()!;
        var pointer = game.Find<GoalPointer>()!;
        var tutorialArrow = game.Find<TutorialArrow>()!;
        var share = game.Object("progressShare").GetComponent<Image>()!;
        var done = game.Object("progressFill").GetComponent<Image>()!;
        var label = game.Object("segmentShareLabel").GetComponent<WorldLabel>()!;
        var validator = game.Find<VictoryValidator>()!;
        var coins = game.Find<CoinFlight>()!;

        game.Frames(2);
        int seams = ActiveSeams(game);
        Assert.True(seams >= 2 * game.Scene.FindAll<Road>(includeInactive: false).Count, $"only {seams} seam lines at the start");
        Assert.False(hint.IsGone);
        Assert.True(game.Object("hintPanel").GetComponent<CanvasGroup>()!.alpha > 0.9f);

        // Paint on the first segment, before it is finished: only the share bar and the label move.
        var worker = game.Object("worker");
        float nearestLabel = float.MaxValue;
        bool sawPartial = false, sawLabel = false, sawCoins = false, sawZoneFill = false, pointerClearedTheTutorialArrow = true;
        var discs = new List<Image>();
        Assert.True(game.RunUntil(() =>
        {
            if (tutorialArrow.Transform.LocalScale.X > 0.05f && pointer.Goal is not null) pointerClearedTheTutorialArrow = false;
            if (validator.CompletedRoads == 0 && share.fillAmount > 0.02f && done.fillAmount < 0.001f) sawPartial = true;
            if (label.color.A > 0f && label.text.EndsWith("% left", StringComparison.Ordinal))
            {
                sawLabel = true;
                var apart = label.Transform.Position - worker.Transform.Position;
                nearestLabel = MathF.Min(nearestLabel, MathF.Sqrt(apart.X * apart.X + apart.Z * apart.Z));
            }
            if (coins.Flying > 0) sawCoins = true;
            if (!sawZoneFill)
            {
                discs.Clear();
                foreach (var o in game.Scene.AllObjects())
                    if (o.Name == "Zone fill disc" && o.GetComponent<Image>() is { } disc) discs.Add(disc);
                sawZoneFill = discs.Exists(d => d.fillAmount > 0.2f);
            }
            return validator.CompletedRoads > 0;
        }, 200), "autoplay finished no road in 200 s");
        Assert.True(sawPartial, "the share bar did not move before the first road was finished");
        Assert.True(sawLabel, "no share-left label beside the segment being paved");
        // On the road's far edge (a road is 4 wide), clear of the pop-ups that rise over the worker.
        Assert.True(nearestLabel >= 3f, $"the share-left label came within {nearestLabel:0.0} of the worker");
        Assert.True(sawCoins, "no coin flew to the balance while paving paid");
        Assert.True(sawZoneFill, "no zone's fill swept round while the worker loaded asphalt in it");
        Assert.True(pointerClearedTheTutorialArrow, "the goal arrow showed while the tutorial's arrow did");
        Assert.True(tutorial.CurrentAction >= 2);
        Assert.True(hint.IsGone, "the hint stayed after its step was done");
        game.Frames(2);
        Assert.True(ActiveSeams(game) < seams, "a finished segment kept its seam lines");

        var level = game.Scene;
        Assert.True(game.RunUntil(() => autoplayer.Win is not null, 300), "autoplay did not win level 1");
        Assert.Null(pointer.Goal);
        Assert.Same(level, game.Context.ActiveScene);
        Assert.False(game.RunUntil(() => game.Context.ActiveScene != level, 2.45f), "autoplay pressed Next level before its pause was over");
        Assert.True(game.RunUntil(() => game.Context.ActiveScene != level, 4), "autoplay did not press Next level");
        Assert.Equal(2, VictoryValidator.CurrentLevel);
    }

    [Fact]
    public void ARoadRevealedByTheGateGetsItsSeamLinesAtItsSettledSize()
    {
        using var game = new TestGame(seed: 3, componentAssemblies: GameAssembly.Instance);
        game.Load("level");
        // The result is dropped; the call is there for its effect, as the test relies on autoplay
        // to buy the gate.
        game.Context.GetSystem<Autoplayer>();
        var gate = game.Object("l1gate").GetComponent<BuyObject>()!;
        Road? revealed = null;
        var before = new HashSet<SceneObject>();
        // Runs at the purchase. It keeps the first road found among the sold objects, inactive
        // ones included, and notes the seams that exist by then, so that those of another road
        // with the same name are not counted later.
        gate.OnBuy += zone =>
        {
            foreach (var sold in zone.SellingObjects)
                revealed ??= sold?.GetComponentInChildren<Road>(includeInactive: true);
            before.UnionWith(game.Scene.AllObjects().Where(o => o.Name.StartsWith("Seam of ", StringComparison.Ordinal)));
        };
        Assert.True(game.RunUntil(() => revealed is not null, 200), "autoplay did not buy the gate");
        // Past the pop-in and the next looks for new roads.
        game.Seconds(1.5f);
        var road = revealed!.Transform;
        var seams = game.Scene.AllObjects().Where(o => o.Name == "Seam of " + revealed.Name && !before.Contains(o)).ToList();
        Assert.Equal(2, seams.Count);
        foreach (var seam in seams)
        {
            // A seam measured during the pop-in would keep a width smaller than the road's; equal
            // widths to three decimals show it was laid at the final scale.
            Assert.Equal(road.LossyScale.X, seam.GetComponent<GroundSprite>()!.size.X, 3);
            var local = road.InverseTransformPoint(seam.Transform.Position);
            // In the road's own space its length runs from -0.5 to 0.5, so each seam must lie at
            // an end, whatever the road's scale or turn.
            Assert.Equal(0.5f, MathF.Abs(local.Z), 3);
        }
    }

    private static int ActiveSeams(TestGame game) =>
        game.Scene.AllObjects().Count(o => o.ActiveSelf && o.Name.StartsWith("Seam of ", StringComparison.Ordinal));

    private static StepHint StepHintFor(TestGame game, string id) => game.Object(id).GetComponent<StepHint>()!;
}
