namespace Roadsmith.Game.Endless;

/// <summary>
/// Offers an endless level only once it is proven: it generates roll 0, proves it, and on a refusal rolls
/// again (the next sub-seed), counting each rejection. When no roll lands in the band within
/// <see cref="MaxRolls"/>, the one won nearest the band is offered, so a level is never held back for its
/// length alone; a level autoplay could not win is never offered. Any thread.
/// </summary>
public static class EndlessGate
{
    public const int MaxRolls = 12;

    public static GateResult Offer(int seed, int level, ProofStart? start = null, CancellationToken cancel = default) =>
        Offer(seed, level, roll => EndlessGenerator.Generate(seed, level, roll), generated => EndlessProof.Prove(generated, start), cancel);

    /// <summary>The gate over any source of rolls and any proof; the game's uses the generator and <see cref="EndlessProof"/>.</summary>
    public static GateResult Offer(int seed, int level, Func<int, GeneratedLevel> generate, Func<GeneratedLevel, ProofResult> prove, CancellationToken cancel = default)
    {
        var refused = new List<ProofResult>();
        for (int roll = 0; roll < MaxRolls; roll++)
        {
            cancel.ThrowIfCancellationRequested();
            var proof = prove(generate(roll));
            if (proof.Passed) return new GateResult(seed, level, proof, refused);
            refused.Add(proof);
        }
        var tier = EndlessTier.For(level);
        var nearest = refused.Where(p => p.Won && p.Problems.Count == 0)
            .OrderBy(p => p.Seconds < tier.MinSeconds ? tier.MinSeconds - p.Seconds : p.Seconds - tier.MaxSeconds)
            .FirstOrDefault();
        if (nearest is null) return new GateResult(seed, level, null, refused);
        refused.Remove(nearest);
        return new GateResult(seed, level, nearest, refused);
    }
}
