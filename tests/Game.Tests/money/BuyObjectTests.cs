/*
 * Checks a zone that sells objects to a worker who stands in it for a short delay. BuyScene
 * supplies the wallet, the zone, its sprites and a recorder of purchases; a test loads it with
 * some money, moves the worker in or out and lets time pass. A purchase takes the cost, hands over
 * the sold objects, raises the buy event, saves the zone as bought and removes it. The cost is 100
 * unless a test sets another.
 */
using System.Numerics;

namespace Roadsmith.Game.Tests.Money;

public sealed class BuyObjectTests : IDisposable
{
    private readonly BuyScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private SceneObject Gate(string id) => _scene.Game.Object(id);

    [Fact]
    public void AWorkerWithExactlyTheCostBuysAfterTheDelayAndTheSoldObjectsMoveUnderTheZonesParentInOrder()
    {
        _scene.Load(money: 100);
        _scene.Enter();
        // Nothing is paid at 1.1 s and all is done at 1.25 s, so the delay ends between these two
        // checks.
        _scene.Seconds(1.1f);
        Assert.Equal(100, _scene.Wallet.MoneyValue);
        Assert.True(_scene.Sprites.Transform.LocalScale.X < 0.5f, "the sprites shrink while an affordable purchase waits");

        _scene.Seconds(0.15f);
        Assert.Equal(0, _scene.Wallet.MoneyValue);
        Assert.Null(_scene.Zone);
        Assert.Single(_scene.Recorder.Bought);
        Assert.Equal(1, _scene.Game.Store.GetInt("zone"));
        var area = _scene.Game.Object("area").Transform;
        // Compares the complete list of children: the zone itself has gone, and the gates stand in
        // the order in which they were sold.
        Assert.Equal([Gate("gateA").Transform, Gate("gateB").Transform], area.Children);
        Assert.True(Gate("gateA").ActiveInHierarchy && Gate("gateB").ActiveInHierarchy);
        Assert.Equal(new Vector3(2, 1, 2), Gate("gateA").Transform.LocalScale);
    }

    [Fact]
    public void AWorkerWhoCannotPaySeesNoShrinkingAndTheZoneDoesNotTryAgainWhileTheWorkerStays()
    {
        // One short of the cost, the closest amount that must still be refused.
        _scene.Load(money: 99);
        _scene.Enter();
        _scene.Seconds(0.6f);
        Assert.Equal(Vector3.One, _scene.Sprites.Transform.LocalScale);
        _scene.Seconds(0.7f);
        // The refusal has already happened at 1.3 s. The worker could now pay with 599, yet 3 s
        // more must not bring a second attempt.
        _scene.Wallet.AddMoney(500);
        _scene.Seconds(3f);

        Assert.Equal(599, _scene.Wallet.MoneyValue);
        Assert.NotNull(_scene.Zone);
        Assert.Empty(_scene.Recorder.Bought);
        Assert.False(Gate("gateA").ActiveSelf);

        // Stepping out and in again starts a new attempt, which takes 100 from 599 and leaves 499.
        _scene.Leave();
        _scene.Seconds(0.1f);
        _scene.Enter();
        _scene.Seconds(1.3f);
        Assert.Equal(499, _scene.Wallet.MoneyValue);
        Assert.Null(_scene.Zone);
    }

    [Fact]
    public void LeavingBeforeTheDelayEndsPaysNothingAndTheSpritesGrowBackInATenth()
    {
        _scene.Load(money: 100);
        _scene.Enter();
        _scene.Seconds(1.1f);
        _scene.Leave();
        // Growing back takes 0.1 s: at 0.06 s the sprites are between the sizes, and at 0.12 s
        // they are whole again.
        _scene.Seconds(0.06f);
        Assert.InRange(_scene.Sprites.Transform.LocalScale.X, 0.05f, 0.95f);
        _scene.Seconds(0.06f);
        Assert.Equal(Vector3.One, _scene.Sprites.Transform.LocalScale);

        // Waits well past the moment at which the purchase would have come, to show that leaving
        // cancelled it and did not just postpone it.
        _scene.Seconds(2f);
        Assert.Equal(100, _scene.Wallet.MoneyValue);
        Assert.NotNull(_scene.Zone);
        Assert.Empty(_scene.Recorder.Bought);
    }

    /// <summary>
    /// A zone counts as bought only if saving is on and the stored value is exactly 1; 0 and 2
    /// leave it standing, and with saving off a stored 1 is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 2, true)]
    [InlineData(false, 1, true)]
    public void AZoneBoughtInAnEarlierRunIsGoneAtStartWithoutChargingOrOnBuy(bool saveBuys, int stored, bool zoneStays)
    {
        // Builds its own scene because the shared one was made with the default saving flag. The
        // value is stored before Load, since the zone checks it at the start.
        using var scene = new BuyScene(saveBuys);
        scene.Game.Store.SetInt("zone", stored);
        scene.Load(money: 500);
        scene.Game.Frames(1);

        Assert.Equal(zoneStays, scene.Zone != null);
        Assert.Equal(!zoneStays, scene.Game.Object("gateA").ActiveInHierarchy);
        // Restoring an earlier purchase hands over the gates but must not raise the event or
        // charge again.
        Assert.Empty(scene.Recorder.Bought);
        Assert.Equal(500, scene.Wallet.MoneyValue);
    }

    [Fact]
    public void AZoneWithNothingToSellStillChargesRaisesOnBuyAndGoes()
    {
        _scene.Load(money: 150, selling: "");
        _scene.Enter();
        _scene.Seconds(1.3f);
        Assert.Equal(50, _scene.Wallet.MoneyValue);
        Assert.Single(_scene.Recorder.Bought);
        Assert.Null(_scene.Zone);
    }

    /// <summary>
    /// Below 1000 the cost is shown as it is; from there it is divided by 1000 and rounded with
    /// halves up. 1499 gives 1K and 1500 gives 2K, and 2500 gives 3K, where rounding halves to even
    /// would give 2K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(950, "950")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1499, "1K")]
    [InlineData(1500, "2K")]
    [InlineData(2500, "3K")]
    [InlineData(12345, "12K")]
    public void TheCostLabelShowsThousandsAsAWholeNumberWithHalvesUp(int cost, string shown)
    {
        _scene.Load(money: 0, cost: cost);
        Assert.Equal(shown, _scene.Label);
    }
}
