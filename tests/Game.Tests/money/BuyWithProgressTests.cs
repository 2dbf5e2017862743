/*
 * Checks a zone that is paid off in a stream of payments while the worker stands in it: the
 * amounts and their timing, what is saved and shown, and how the zone ends. A test calls Load,
 * moves the worker with Enter and Leave, lets game time pass and reads the payments that the
 * wallet's OnMoneySpend event put in a list. Load comes first, since the wallet it listens to
 * exists only in a loaded level.
 */
using System.Numerics;

namespace Roadsmith.Game.Tests.Money;

public sealed class BuyWithProgressTests : IDisposable
{
    private readonly BuyScene _scene = new();
    private readonly List<(float Time, int Amount)> _payments = new();

    public void Dispose() => _scene.Dispose();

    private void Load(int cost, int money = 100000, string fields = "")
    {
        string image = "\"_progressImage\": \"@progress\"";
        _scene.Load(money, "BuyWithProgress", cost, fields.Length == 0 ? image : image + ", " + fields);
        _scene.Wallet.OnMoneySpend += amount => _payments.Add((_scene.Game.Time.Time, amount));
    }

    // Runs of equal payments written "amount x count", e.g. "5x48, 10".
    private string Payments()
    {
        var runs = new List<string>();
        // The loop header has no step: i jumps to j, the first payment with another amount. 5, 5,
        // 10 gives j = 2 and "5x2", then j = 3 and "10".
        for (int i = 0; i < _payments.Count;)
        {
            int j = i;
            while (j < _payments.Count && _payments[j].Amount == _payments[i].Amount) j++;
            runs.Add(j - i == 1 ? $"{_payments[i].Amount}" : $"{_payments[i].Amount}x{j - i}");
            i = j;
        }
        return string.Join(", ", runs);
    }

    /// <summary>
    /// A payment doubles until the next double would pass a share of the cost, and one that would
    /// leave no more than its own size takes the rest as well. For 300 at 0.2 the limit is 60, so
    /// doubling stops at 40; after 5 + 10 + 20 + 5 x 40 = 235 the last 65 go at once.
    /// </summary>
    [Theory]
    [InlineData(250, "", "5x48, 10")]
    [InlineData(12, "", "5, 7")]
    [InlineData(1000, "", "5x198, 10")]
    [InlineData(10000, "", "5, 10, 20, 40, 80x123, 85")]
    [InlineData(300, "\"_maxCountPercentForBuy\": 0.2", "5, 10, 20, 40x5, 65")]
    [InlineData(3, "", "3")]
    public void OneStayPaysTheZoneOffInGrowingPaymentsCappedAtTheRemainder(int cost, string fields, string expected)
    {
        Load(cost, fields: fields);
        _scene.Enter();
        _scene.Seconds(30f);

        Assert.Equal(expected, Payments());
        Assert.Equal(100000 - cost, _scene.Wallet.MoneyValue);
        Assert.Null(_scene.Zone);
        Assert.Single(_scene.Recorder.Bought);
        // The default of -1 tells a saved 0, meaning paid off, from a key that was never written.
        Assert.Equal(0, _scene.Game.Store.GetInt("zone", -1));
    }

    [Fact]
    public void PayingFramesAndNewEntriesAllocateNothingWhileTheCostLabelCountsDown()
    {
        // Goes past the local Load, whose listener adds to the payment list and could allocate
        // while bytes are counted.
        _scene.Load(100000, "BuyWithProgress", 100000, "\"_progressImage\": \"@progress\"");
        var worker = _scene.Game.Object("worker").Transform;
        _scene.Enter();
        _scene.Seconds(1f);
        string before = _scene.Label;

        long bytes = Roadsmith.Platform.Tests.Core.Allocations.Least(() =>
        {
            _scene.Game.Frames(20);
            // Out and in again: the stream starts over from its first wait.
            worker.Position = BuyScene.Away;
            _scene.Game.Frames(3);
            _scene.Enter();
            _scene.Game.Frames(40);
        });

        Assert.Equal(0, bytes);
        Assert.NotEqual(before, _scene.Label);
        Assert.NotNull(_scene.Zone);
    }

    [Fact]
    public void TheFirstPaymentWaitsForTheEntryDelayAndLaterWaitsShrinkByTheScale()
    {
        // Frames of 1 ms keep the rounding to whole frames inside the 0.0015 tolerance. The first
        // gap gets 0.025 because the entry is noticed somewhere in the 20 ms before entered is
        // read. After the 0.4 wait comes 0.09, then 0.9 of the last wait each time.
        _scene.Game.FrameTime = 0.001f;
        Load(cost: 1000);
        _scene.Enter();
        _scene.Game.Frames(20);
        float entered = _scene.Game.Time.Time;
        _scene.Seconds(0.7f);

        var gaps = _payments.Take(4).Select((p, i) => p.Time - (i == 0 ? entered : _payments[i - 1].Time)).ToArray();
        Assert.Equal(0.4f, gaps[0], 0.025f);
        Assert.Equal(0.09f, gaps[1], 0.0015f);
        Assert.Equal(0.081f, gaps[2], 0.0015f);
        Assert.Equal(0.0729f, gaps[3], 0.0015f);
    }

    [Fact]
    public void PaymentsComeAtMostOncePerFrameOnceTheWaitIsShorterThanAFrame()
    {
        Load(cost: 10000);
        _scene.Enter();
        _scene.Seconds(6f);
        Assert.True(_payments.Count > 100);
        Assert.Equal(_payments.Count, _payments.Select(p => p.Time).Distinct().Count());
    }

    [Fact]
    public void AShortWalletStopsTheRunAndTheRemainderIsKeptUntilTheWorkerComesBack()
    {
        Load(cost: 100, money: 12);
        _scene.Enter();
        _scene.Seconds(3f);
        Assert.Equal("5x2", Payments());
        Assert.Equal((90, "90", 0.9f), (_scene.Game.Store.GetInt("zone"), _scene.Label, _scene.Progress.fillAmount));

        // The wallet now holds 202, yet the run stays ended: it takes a new entry to start
        // another.
        _scene.Wallet.AddMoney(200);
        _scene.Seconds(2f);
        Assert.Equal(2, _payments.Count);

        _scene.Leave();
        _scene.Seconds(0.1f);
        _scene.Enter();
        _scene.Seconds(5f);
        // The list spans both stays: 2 fives before and 16 after, then 10. The second stay costs
        // 90, which leaves 202 - 90 = 112.
        Assert.Equal("5x18, 10", Payments());
        Assert.Null(_scene.Zone);
        Assert.Equal(112, _scene.Wallet.MoneyValue);
    }

    [Fact]
    public void AWalletHoldingLessThanTheFirstPaymentCannotStart()
    {
        Load(cost: 100, money: 3);
        _scene.Enter();
        _scene.Seconds(2f);
        Assert.Empty(_payments);
        Assert.Equal(100, _scene.Game.Store.GetInt("zone", 100));
    }

    [Fact]
    public void EnteringAgainDuringARunRestartsItWithTheEntryWait()
    {
        Load(cost: 1000);
        _scene.Enter();
        _scene.Seconds(0.6f);
        int before = _payments.Count;
        Assert.True(before >= 2);

        // One frame outside is enough to end the run. The new one waits 0.4 again, so nothing is
        // paid within 0.35 although the old waits were down to 0.09 and less.
        _scene.Leave();
        _scene.Game.Frames(1);
        _scene.Enter();
        _scene.Game.Frames(1);
        float entered = _scene.Game.Time.Time;
        _scene.Seconds(0.35f);
        Assert.Equal(before, _payments.Count);
        _scene.Seconds(0.1f);
        Assert.Equal(5, _payments[before].Amount);
        Assert.Equal(0.4f, _payments[before].Time - entered, 0.03f);
    }

    [Fact]
    public void TheLabelAndImageShowTheRemainderAndTheZoneGoesHalfASecondAfterThePaymentThatEndsIt()
    {
        Load(cost: 12);
        Assert.Equal(("12", 1f), (_scene.Label, _scene.Progress.fillAmount));
        _scene.Enter();
        _scene.Seconds(0.45f);
        Assert.Equal(("7", 7f / 12f), (_scene.Label, _scene.Progress.fillAmount));
        _scene.Seconds(0.1f);
        Assert.Equal(("0", 0f), (_scene.Label, _scene.Progress.fillAmount));
        Assert.Empty(_scene.Recorder.Bought);

        // OnBuy follows the last payment with a short delay: not yet raised at 0.55 seconds,
        // raised by 0.65, while the zone itself stays a little longer.
        _scene.Seconds(0.1f);
        Assert.Single(_scene.Recorder.Bought);
        Assert.True(_scene.Game.Object("gateB").ActiveInHierarchy);
        Assert.NotNull(_scene.Zone);
        _scene.Seconds(0.5f);
        Assert.Null(_scene.Zone);
        Assert.Equal(new Vector3(2, 1, 2), _scene.Game.Object("gateA").Transform.LocalScale);
    }

    /// <summary>
    /// A stored 40 is the remainder still to pay, 0 means paid off, and the negative value counts
    /// as nothing saved, so the full cost of 100 applies.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(40, true, "40")]
    [InlineData(-5, true, "100")]
    public void AStoredRemainderIsRestoredAndAStoredZeroUnlocksWithoutOnBuy(int stored, bool zoneStays, string label)
    {
        _scene.Game.Store.SetInt("zone", stored);
        Load(cost: 100, money: 500);
        _scene.Game.Frames(1);

        Assert.Equal(zoneStays, _scene.Zone != null);
        Assert.Equal(!zoneStays, _scene.Game.Object("gateA").ActiveInHierarchy);
        Assert.Empty(_scene.Recorder.Bought);
        Assert.Equal(500, _scene.Wallet.MoneyValue);
        if (zoneStays) Assert.Equal(label, _scene.Label);
    }
}
