namespace Roadsmith.Game.Endless;

/// <summary>
/// What the proof made of one generated level: whether it passed (clean content, won by autoplay within
/// its tier's band), the autoplay time, the longest stretch autoplay had nothing to do, the wallet at the
/// end, and why it was refused when it was.
/// </summary>
public sealed record ProofResult(
    GeneratedLevel Level, bool Passed, bool Won, float Seconds, float IdleSeconds, int StartMoney, int EndMoney,
    IReadOnlyList<string> Problems, string? Refusal);
