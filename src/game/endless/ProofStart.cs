namespace Roadsmith.Game.Endless;

/// <summary>
/// Where a proof starts from: the content folder (the one the game finds when null), the money in the
/// wallet and other saved values (upgrade levels, the paver's width) a player brings. By default an empty
/// wallet and nothing bought, the hardest start, so that a level proven so can be won by anyone.
/// </summary>
public sealed record ProofStart
{
    public string? ContentRoot { get; init; }
    public int Money { get; init; }
    public IReadOnlyDictionary<string, int> Saved { get; init; } = new Dictionary<string, int>();
}
