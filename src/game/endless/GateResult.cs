namespace Roadsmith.Game.Endless;

/// <summary>What the gate offers for one endless level: the proof of the roll it accepted (null when no roll could be won), and the proofs of the rolls it refused before it.</summary>
public sealed record GateResult(int Seed, int Level, ProofResult? Accepted, IReadOnlyList<ProofResult> Refused)
{
    public int Rejections => Refused.Count;
}
