/*
 * Checks that MoneySave keeps its amount under the key MoneyCount and reports whether one was
 * found, with -1 as the mark for none.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Money;

public sealed class MoneySaveTests
{
    /// <summary>
    /// A saved -1 reads back as not found with amount 0, while -2 is an ordinary value.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(0, true, 0)]
    [InlineData(-1, false, 0)]
    [InlineData(-2, true, -2)]
    [InlineData(750, true, 750)]
    public void LoadingReadsMoneyCountWithMinusOneMeaningNothing(int? stored, bool found, int amount)
    {
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        game.LoadJson("""{ "objects": [ { "id": "m", "components": [ { "type": "MoneySave" } ] } ] }""");
        var save = game.Find<MoneySave>();
        if (stored is { } v) save.SaveMoney(v);

        Assert.Equal(found, save.LoadMoney(out int loaded));
        Assert.Equal(amount, loaded);
        if (stored is { } s) Assert.Equal(s, game.Store.GetInt("MoneyCount"));
    }
}
