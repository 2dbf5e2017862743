/*
 * Checks the wallet's balance, label, events and saving against a store that counts its writes.
 * Load builds a scene with one worker, then starts recording the wallet's events in one list, so
 * the order between different events can be asserted. The store and the game live as long as the
 * test, so a second Load acts like a restart of the level with the saved values still there.
 */
using System.Globalization;
using Roadsmith.Game.Tests.Saving;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Money;

public sealed class WalletTests : IDisposable
{
    /// <summary>
    /// Money is the only save type switched on here; a slot of another type, such as Buys, is used
    /// below as one that is not saved.
    /// </summary>
    private readonly TestContent _content = new((SaveType.Money, true));
    private readonly CountingStore _store = new();
    private readonly TestGame _game;
    private readonly List<string> _events = new();

    public WalletTests() => _game = _content.NewGame(_store);

    public void Dispose()
    {
        _game.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because a further load replaces the scene and an earlier wallet would
    /// be stale.
    /// </summary>
    private Wallet Wallet => _game.Find<Wallet>();
    private string Label => _game.Object("label").GetComponent<TextLabel>()!.Text;

    private Wallet Load(int startMoney = 0, string saveType = "Money")
    {
        _game.LoadJson(LevelScene.With(LevelScene.Worker(startMoney, saveType: saveType)));
        var wallet = Wallet;
        // Recording starts after the scene is loaded, so whatever the wallet raises while loading
        // stays out of the list.
        _events.Clear();
        wallet.OnMoneyChange += v => _events.Add($"change {v}");
        wallet.OnMoneyAdd += v => _events.Add($"add {v}");
        wallet.OnMoneySpend += v => _events.Add($"spend {v}");
        return wallet;
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-2500, "-2500")]
    [InlineData(1000, "1.0K")]
    [InlineData(1260, "1.3K")]
    [InlineData(1500, "1.5K")]
    [InlineData(999000, "999.0K")]
    [InlineData(1234567, "1234.6K")]
    public void TheLabelShowsThousandsWithOneDecimal(int balance, string shown)
    {
        // The short form starts at 1000 and applies to positive balances only: 1260 / 1000 = 1.26
        // shows as 1.3K, while -2500 stays in full. There is no step for millions, so 1234567
        // reads 1234.6K.
        Load(startMoney: balance);
        Assert.Equal(shown, Label);
    }

    [Fact]
    public void AddingRaisesTheNewBalanceThenTheAmountAndSavesIt()
    {
        var wallet = Load(startMoney: 50);
        wallet.AddMoney(10);

        Assert.Equal(["change 60", "add 10"], _events);
        Assert.Equal(60, _store.GetInt("money"));
        Assert.Equal("60", Label);
    }

    [Theory]
    [InlineData(120, 120, true, 0)]
    [InlineData(120, 0, true, 120)]
    [InlineData(120, 121, false, 120)]
    public void BuyingPaysWhenTheBalanceCoversThePrice(int balance, int price, bool bought, int left)
    {
        var wallet = Load(startMoney: balance);
        // Loading may write to the store, so the counts restart here and a refused purchase can be
        // held to zero writes.
        _store.ResetCounts();

        Assert.Equal(bought, wallet.Buy(price));

        Assert.Equal(left, wallet.MoneyValue);
        Assert.Equal(left.ToString(CultureInfo.InvariantCulture), Label);
        if (bought)
        {
            // A price of 0 is a purchase like any other: it raises both events and saves, even
            // though the balance stays at 120.
            Assert.Equal([$"change {left}", $"spend {price}"], _events);
            Assert.Equal(left, _store.GetInt("money"));
        }
        else
        {
            Assert.Empty(_events);
            Assert.Equal(0, _store.Writes);
        }
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue, 5)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, 0)]
    [InlineData(-10, int.MinValue, int.MinValue, int.MinValue + 10)]
    public void TheBalanceStopsAtTheEndsOfItsRangeInsteadOfWrapping(int start, int add, int expected, int reportedAdded)
    {
        var wallet = Load(startMoney: start);
        wallet.AddMoney(add);

        Assert.Equal(expected, wallet.MoneyValue);
        // The add event carries what really arrived, not what was asked for: from int.MaxValue -
        // 5, adding 10 reports 5. The last event is read because the change event comes first.
        Assert.Equal($"add {reportedAdded}", _events[^1]);
    }

    [Fact]
    public void BuyingAtANegativePriceCannotWrapEither()
    {
        var wallet = Load(startMoney: int.MaxValue - 1);
        // A negative price raises the balance, so this purchase runs into the upper end:
        // int.MaxValue - 1 + 10 must stop at int.MaxValue.
        Assert.True(wallet.Buy(-10));
        Assert.Equal(int.MaxValue, wallet.MoneyValue);
    }

    [Fact]
    public void TheBalanceComesBackOnTheNextLoadButSetInfiniteIsNeverSaved()
    {
        var wallet = Load(startMoney: 0);
        wallet.AddMoney(300);

        // This load starts from the saved 300. SetInfinite changes the label without raising an
        // event, and the load after it still finds 300 in the store.
        Load(startMoney: 0).SetInfinite();
        Assert.Equal("999.0K", Label);
        Assert.Empty(_events);

        Assert.Equal(300, Load(startMoney: 0).MoneyValue);
    }

    [Fact]
    public void WithMoneyNotSavedEveryLoadStartsFromTheStartMoneyAndWritesNothing()
    {
        Load(startMoney: 40, saveType: "Buys").AddMoney(100);
        Assert.Equal(40, Load(startMoney: 40, saveType: "Buys").MoneyValue);
        Assert.False(_store.HasKey("money"));
    }

    [Fact]
    public void AWalletAheadOfItsUnnamedSlotLoadsUnderTheSlotsOwnKey()
    {
        _game.LoadJson(LevelScene.With(LevelScene.Worker(startMoney: 5, parameter: "")));
        var slot = _game.Find<SaveInPrefs>();
        // A slot with an empty parameter takes its instance id as the key, so the expected key can
        // only be read after loading.
        string key = slot.InstanceId.ToString(CultureInfo.InvariantCulture);
        Wallet.AddMoney(1);

        Assert.Equal(key, slot.parameter);
        Assert.Equal(6, _store.GetInt(key));
        // A wallet that read or saved before its slot had named itself would have used the empty
        // key.
        Assert.False(_store.HasKey(""));

        // The same scene must give the slot the same id again, or the saved 6 would not be found
        // and the balance would be back at 5.
        _game.LoadJson(LevelScene.With(LevelScene.Worker(startMoney: 5, parameter: "")));
        Assert.Equal(6, Wallet.MoneyValue);
    }
}
