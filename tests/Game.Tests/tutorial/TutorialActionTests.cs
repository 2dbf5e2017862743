/*
 * Exercises single tutorial steps apart from the controller that normally runs them in sequence. A
 * test loads a scene containing one or more step components, starts the step when completion
 * matters, then changes the world (balance, carried items, bought zones) and checks how often its
 * completion callback fired. The paving tests share one level helper, while the zone test builds
 * its own game because its objects need saving components and two purchase zones. A scene has to
 * be loaded before a step can be found and started.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;
using Roadsmith.Game.Tests.Services;

namespace Roadsmith.Game.Tests.Tutorial;

public sealed class TutorialActionTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Counts completion callbacks rather than noting a flag, so a step firing twice fails a test.
    /// xUnit creates a new instance per test, so the count begins at zero.
    /// </summary>
    private int Completions { get; set; }

    /// <summary>
    /// Subscribes before starting the step, so a completion raised inside StartAction itself would
    /// also be counted.
    /// </summary>
    private T Start<T>() where T : TutorialAction
    {
        var step = _level.Game.Find<T>();
        step._onComplete += () => Completions++;
        step.StartAction();
        return step;
    }

    [Fact]
    public void TheMoneyStepTestsOnlyWhenTheBalanceChangesEvenBySpending()
    {
        _level.Load($$"""
            {{PavingLevel.WorkerAt(0, 0, """{ "type": "Wallet", "_startMoney": 100 }""")}},
            { "id": "step", "components": [ { "type": "OnCanAffordBuy", "_wallet": "@worker", "_neededMoney": 50 } ] }
            """);
        Start<OnCanAffordBuy>();
        // The balance of 100 already covers the needed 50, yet time passing completes nothing: the
        // step waits for a change.
        _level.Steps(5);
        Assert.Equal(0, Completions);

        // Spending 10 leaves 90, still at least 50, so this change passes the test although the
        // balance fell.
        Assert.True(_level.Wallet.Buy(10));
        Assert.Equal(1, Completions);
        // Done once: later changes are no longer heard.
        _level.Wallet.AddMoney(10);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void TheTakeStepCompletesWhenTheHandsGetAnItemOfItsKind()
    {
        _level.Load($$"""
            {{PavingLevel.WorkerAt(0, 0)}},
            {{PavingLevel.LooseAsphaltAt("block", 0, 0.3f)}},
            { "id": "step", "components": [ { "type": "OnResourceTakeAction", "_playerHands": "@worker", "_neededType": "asphalt" } ] }
            """);
        Start<OnResourceTakeAction>();
        Assert.Equal(0, Completions);

        _level.Steps(30);
        Assert.True(_level.Hands.ItemsAmount() > 0);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void UnsetTargetsFallBackToTheStepAndThenToTheCameraTarget()
    {
        _level.Load($$"""
            {{PavingLevel.WorkerAt(0, 0)}},
            { "id": "tip", "position": [1, 2, 3] },
            { "id": "plain", "components": [ { "type": "OnRoadPaintAction", "_player": "@worker" } ] },
            { "id": "toured", "components": [ { "type": "OnRoadPaintAction", "_player": "@worker", "cameraTipTarget": "@tip" } ] }
            """);
        var plain = _level.Game.Object("plain").GetComponent<TutorialAction>()!;
        var toured = _level.Game.Object("toured").GetComponent<TutorialAction>()!;
        var tip = _level.Game.Object("tip").Transform;

        // With no target set, both fall back to the step's own transform. The toured step sets
        // just cameraTipTarget, and its arrowPoint follows that.
        Assert.Same(plain.Transform, plain.cameraTipTarget);
        Assert.Same(plain.Transform, plain.arrowPoint);
        Assert.Same(tip, toured.cameraTipTarget);
        Assert.Same(tip, toured.arrowPoint);
    }

    [Fact]
    public void TheBuyStepHearsOnlyItsOwnZone()
    {
        static string Zone(string id, float x) => $$"""
            { "id": "{{id}}", "layer": "Trigger", "position": [{{PavingLevel.F(x)}}, 0, 10], "components": [
              { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.5, 0], "size": [3, 1, 3] },
              { "type": "WalletTrigger", "_myCollider": "@{{id}}" },
              { "type": "SaveInPrefs", "_saveType": "Buys", "parameter": "{{id}}" },
              { "type": "BuyObject", "_cost": 10, "_costText": "@{{id}}Label", "_sprites": "@{{id}}Sprites" } ],
              "children": [ { "id": "{{id}}Sprites" }, { "id": "{{id}}Label", "components": [ { "type": "TextLabel" } ] } ] }
            """;
        using var content = TestContent.SavingAll();
        using var game = content.NewGame();
        game.FrameTime = GameTime.PhysicsStep;
        game.LoadJson(LevelScene.With($$"""
            { "id": "worker", "tag": "Player", "layer": "Player", "position": [0, 0, -40], "components": [
              { "type": "Rigidbody", "isKinematic": true },
              { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.9, 0], "size": [0.6, 1.8, 0.6] },
              { "type": "Wallet", "_startMoney": 100 },
              { "type": "SaveInPrefs", "_saveType": "Money", "parameter": "money" },
              { "type": "WalletInstaller", "_instance": "@worker" } ] },
            {{Zone("gate", 0)}}, {{Zone("other", 20)}},
            { "id": "step", "components": [ { "type": "OnBuyAction", "_buyObject": "@gate" } ] }
            """));
        // Start is not used here because it searches the shared level's game, not this local one.
        var step = game.Find<OnBuyAction>();
        step._onComplete += () => Completions++;
        step.StartAction();
        var worker = game.Object("worker").Transform;

        worker.Position = new Vector3(20, 0, 10);
        game.Seconds(1.5f);
        // The bought zone leaves the scene, which proves a purchase took place; without this the
        // zero count below could merely mean nothing was bought.
        Assert.Null(game.Scene.FindByFileId("other"));
        Assert.Equal(0, Completions);

        worker.Position = new Vector3(0, 0, 10);
        game.Seconds(1.5f);
        Assert.Null(game.Scene.FindByFileId("gate"));
        Assert.Equal(1, Completions);
    }
}
