namespace Roadsmith.Game.Endless;

/// <summary>
/// A generated endless level: the part file's text and what a designer's line about it says: its roads,
/// units of road, systems, prices, what its roads pay and the spare that leaves.
/// </summary>
public sealed record GeneratedLevel(
    int Seed, int Level, int Roll, string Json, int Roads, int RoadUnits, IReadOnlyList<string> Systems,
    IReadOnlyList<(string Name, int Cost)> Prices, int RoadPay, int CarriedIn, string Layout)
{
    /// <summary>What the level sells, in all.</summary>
    public int Sales => Prices.Sum(p => p.Cost);

    /// <summary>
    /// How much more the roads pay, with the part of a player's carried-in wallet the prices were set to take
    /// (<see cref="CarriedIn"/>), than the level sells, as a share of the sales (0.3 is 30 % to spare).
    /// </summary>
    public float Spare => Sales > 0 ? (RoadPay + CarriedIn) / (float)Sales - 1f : 0f;
}
