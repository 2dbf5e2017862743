/*
 * Checks the two ways earned money is shown: indicators taken from a pool, which rise, shrink and
 * park themselves, and a counter label that adds up amounts arriving close together. The
 * constructor loads a paving level with a wallet and its counter; the pool comes with the level.
 * Pool tests take and return indicators directly, while counter tests go through Wallet.AddMoney
 * and let time pass between amounts.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Money;

public sealed class FeedbackTests : IDisposable
{
    /// <summary>
    /// Where idle indicators wait: below the ground and, with the label scaled to zero, invisible
    /// as well.
    /// </summary>
    private static readonly Vector3 Parked = new(0f, -2f, 0f);
    private readonly PavingLevel _level = new();

    /// <summary>
    /// The counter gets a scale of 2 and a height of 2, so a show that resets to scale 1 or height
    /// 0, rather than to the scene's own values, is caught.
    /// </summary>
    public FeedbackTests() => _level.Load("""
        { "id": "wallet", "components": [
            { "type": "Wallet" }, { "type": "SaveInPrefs", "_saveType": "Money", "parameter": "money" },
            { "type": "WalletInstaller", "_instance": "@wallet" },
            { "type": "ShowMoneyTaken", "_text": "@counter", "_showTime": 1.0 } ],
          "children": [ { "id": "counter", "position": [0, 2, 0], "scale": 2, "components": [ { "type": "TextLabel" } ] } ] }
        """);

    public void Dispose() => _level.Dispose();

    private MoneyParticlesPool Pool => _level.Game.Object("moneyPool").GetComponent<MoneyParticlesPool>()!;
    private Wallet Wallet => _level.Game.Object("wallet").GetComponent<Wallet>()!;
    private Transform Counter => _level.Game.Object("counter").Transform;
    private string CounterText => _level.Game.Object("counter").GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The animation is split: the indicator itself moves, while its first child carries the text
    /// and is scaled.
    /// </summary>
    private static Transform Label(MoneyParticle indicator) => indicator.Transform.GetChild(0);

    /// <summary>
    /// The pool starts with three idle indicators, so the fourth request has to make one and leaves
    /// four children. Returned ones come out in the order they went in: second, then first.
    /// </summary>
    [Fact]
    public void IndicatorsLeaveFromTheFrontComeBackToTheEndAndThePoolGrowsOnlyWhenEmpty()
    {
        var first = Pool.GetIndicator();
        var second = Pool.GetIndicator();
        var third = Pool.GetIndicator();
        Assert.Equal(0, Pool.IdleCount);
        var made = Pool.GetIndicator();
        Assert.Equal(4, Pool.Transform.ChildCount);
        Assert.Equal(0, Pool.IdleCount);

        Pool.ReturnToPool(second);
        Pool.ReturnToPool(first);
        Assert.Same(second, Pool.GetIndicator());
        Assert.Same(first, Pool.GetIndicator());
        Assert.DoesNotContain(made, new[] { first, second, third });
    }

    /// <summary>
    /// If the second return were counted, there would be four idle entries and two callers could be
    /// handed the same indicator.
    /// </summary>
    [Fact]
    public void AnIndicatorReturnedTwiceIsIdleOnlyOnce()
    {
        var indicator = Pool.GetIndicator();
        Pool.ReturnToPool(indicator);
        Pool.ReturnToPool(indicator);

        Assert.Equal(3, Pool.IdleCount);
        var taken = new[] { Pool.GetIndicator(), Pool.GetIndicator(), Pool.GetIndicator() };
        Assert.Equal(3, taken.Distinct().Count());
    }

    [Fact]
    public void AParkedIndicatorWaitsOutOfSightUntilTakenAgain()
    {
        var indicator = Pool.GetIndicator();
        Assert.Equal((Parked, Vector3.Zero), (indicator.Transform.Position, Label(indicator).LocalScale));
        indicator.Transform.Position = new Vector3(3, 1, 3);
        Label(indicator).LocalScale = Vector3.One;

        Pool.ReturnToPool(indicator);
        _level.Game.Seconds(1f);

        Assert.Equal((Parked, Vector3.Zero), (indicator.Transform.Position, Label(indicator).LocalScale));
        Assert.Equal(3, Pool.IdleCount);
    }

    /// <summary>
    /// The times add up to 0.1 s at full size, 0.3 s while rising and shrinking, and 0.52 s, just
    /// past the end, when it is parked. The idle count goes from 2 to 3 without a call to
    /// ReturnToPool from the test.
    /// </summary>
    [Fact]
    public void AnIndicatorPopsUpRisesShrinksAndParksItselfAfterHalfASecond()
    {
        var indicator = Pool.GetIndicator();
        indicator.Transform.Position = new Vector3(1, 1, 1);
        indicator.StartAction();

        _level.Game.Seconds(0.1f);
        Assert.True(Vector3.Distance(Vector3.One, Label(indicator).LocalScale) < 1e-3f);
        _level.Game.Seconds(0.2f);
        Assert.InRange(Label(indicator).LocalScale.X, 0.05f, 0.95f);
        Assert.InRange(indicator.Transform.Position.Y, 1.5f, 2.5f);
        Assert.Equal(2, Pool.IdleCount);

        _level.Game.Seconds(0.22f);
        Assert.Equal((Parked, Vector3.Zero, 3), (indicator.Transform.Position, Label(indicator).LocalScale, Pool.IdleCount));
    }

    [Fact]
    public void SetTextWritesPlusTheAmountAndDollar()
    {
        var indicator = Pool.GetIndicator();
        indicator.SetText("10");
        Assert.Equal("+10$", Label(indicator).Object.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// A show outlasts its _showTime of 1 second: at 1.2 s the 20 still joins the 10 to make 30,
    /// while at 1.5 s the show is over and the sum starts again at 20.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "+ 30$")]
    [InlineData(1.2f, "+ 30$")]
    [InlineData(1.5f, "+ 20$")]
    public void AmountsArrivingDuringAShowAddUpAndAFinishedShowStartsAgain(float gap, string shown)
    {
        // The counter is hidden by a scale of zero until the first amount, which then shows it at
        // full size within the AddMoney call.
        Assert.Equal(Vector3.Zero, Counter.LocalScale);
        Wallet.AddMoney(10);
        Assert.Equal("+ 10$", CounterText);
        Assert.Equal(new Vector3(2f), Counter.LocalScale);

        _level.Game.Seconds(gap);
        Wallet.AddMoney(20);
        Assert.Equal(shown, CounterText);
    }

    [Fact]
    public void AnAmountArrivingWhileTheLabelRisesRestoresItAtOnce()
    {
        Wallet.AddMoney(10);
        _level.Game.Seconds(0.6f);
        // Confirms that at 0.6 s the label has already risen and begun to shrink; otherwise the
        // restoring checked below would have nothing to undo.
        Assert.True(Counter.LocalPosition.Y > 2.05f);
        Assert.True(Counter.LocalScale.X < 1.9f);

        Wallet.AddMoney(1);
        Assert.Equal((new Vector3(2f), 2f, "+ 11$"), (Counter.LocalScale, Counter.LocalPosition.Y, CounterText));
        // Checked again a little later, because a first animation left running would go on moving
        // and shrinking the restored label.
        _level.Game.Seconds(0.2f);
        Assert.Equal((new Vector3(2f), 2f), (Counter.LocalScale, Counter.LocalPosition.Y));
    }
}
