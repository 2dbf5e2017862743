using Roadsmith.Game.Endless;

namespace Roadsmith.Game.Tests.Endless;

/// <summary>
/// The money model's promises over a run of generated levels, without playing them: the campaign's wallet
/// is spent down early, after that the wallet a player is expected to bring stays a modest part of what
/// each level sells, a player who brings it and buys everything leaves with about what they brought,
/// and every level that sells more than its gates leaves 20 to 40 % to spare.
/// </summary>
public sealed class EndlessEconomyTests
{
    // By this level the campaign's 5,200 is spent down to what the levels carry anyway.
    private const int SpentDownBy = 8;

    [Theory]
    [InlineData(1)]
    [InlineData(2024)]
    [InlineData(-77)]
    public void TheExpectedWalletStaysInItsBandOverFiftyLevels(int seed)
    {
        var levels = Enumerable.Range(1, 50).Select(k => EndlessGenerator.Generate(seed, k)).ToList();
        var problems = new List<string>();
        foreach (var g in levels)
        {
            if (g.Level >= 2 && (g.Spare < 0.2f || g.Spare > 0.4f)) problems.Add($"level {g.Level}: spare {g.Spare:P0}");
            if (g.WalletAfter < 0) problems.Add($"level {g.Level}: a player bringing {g.ExpectedWallet} and buying everything ends with {g.WalletAfter}");
            if (g.Level < SpentDownBy) continue;
            double share = g.ExpectedWallet / (double)g.Sales;
            if (share is < 0.2 or > 0.45) problems.Add($"level {g.Level}: the expected wallet {g.ExpectedWallet} is {share:P0} of the {g.Sales} it sells");
            // Buying everything spends about what the level pays, so the wallet neither piles up nor runs dry.
            double kept = g.WalletAfter / (double)g.ExpectedWallet;
            if (kept is < 0.6 or > 1.1) problems.Add($"level {g.Level}: brings {g.ExpectedWallet}, leaves {g.WalletAfter} having bought everything");
        }
        Assert.True(EndlessEconomy.CampaignLeft(SpentDownBy) == 0, $"{EndlessEconomy.CampaignLeft(SpentDownBy)} of the campaign's wallet still expected at level {SpentDownBy}");
        Assert.Empty(problems);
    }
}
