namespace Roadsmith.Game.Endless;

/// <summary>
/// What the proof made of one generated level: whether it passed (clean content, won by autoplay within
/// its tier's band), the autoplay time, the longest stretch autoplay had nothing to do, the wallet at the
/// end, and why it was refused when it was.
/// </summary>
public sealed record ProofResult(
    GeneratedLevel Level, bool Passed, bool Won, float Seconds, float IdleSeconds, int StartMoney, int EndMoney,
    IReadOnlyList<string> Problems, string? Refusal)
{
    /// <summary>All the money the wallet took in during play: road pay, the crews' paving, tolls, collected packs.</summary>
    public int Earned { get; init; }

    /// <summary>All the money paid out of the wallet during play: zones, hires, upgrades, the paver's width.</summary>
    public int Spent { get; init; }

    /// <summary>Seconds from the toll plaza opening to the win; 0 when the level has no toll or it never opened.</summary>
    public float TollSeconds { get; init; }

    /// <summary>
    /// What the player keeps from this level into the next besides the wallet: the upgrade levels and the
    /// paver's width as stored at the end, so that a chain of proofs can carry them as a player's game does.
    /// </summary>
    public IReadOnlyDictionary<string, int> Kept { get; init; } = new Dictionary<string, int>();
}
