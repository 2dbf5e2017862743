namespace Roadsmith.Game.Endless;

/// <summary>
/// A generated endless level: the part file's text and what a designer's line about it says: its roads,
/// units of road, systems, prices, what its roads pay and what the whole level pays (<see cref="Income"/>:
/// the roads as the worker and crews are paid for them, the toll), the wallet a player is expected to
/// bring and the part of it the prices take, and the spare that leaves.
/// </summary>
public sealed record GeneratedLevel(
    int Seed, int Level, int Roll, string Json, int Roads, int RoadUnits, IReadOnlyList<string> Systems,
    IReadOnlyList<(string Name, int Cost)> Prices, int RoadPay, int Income, int ExpectedWallet, int CarriedIn, string Layout)
{
    /// <summary>What the level sells, in all.</summary>
    public int Sales => Prices.Sum(p => p.Cost);

    /// <summary>
    /// How much more the level pays, with the part of a player's carried-in wallet the prices were set to take
    /// (<see cref="CarriedIn"/>), than it sells, as a share of the sales (0.3 is 30 % to spare).
    /// </summary>
    public float Spare => Sales > 0 ? (Income + CarriedIn) / (float)Sales - 1f : 0f;

    /// <summary>
    /// What a player who brings the expected wallet and buys everything leaves with: the wallet the next
    /// level expects, if the model holds.
    /// </summary>
    public int WalletAfter => ExpectedWallet + Income - Sales;
}
