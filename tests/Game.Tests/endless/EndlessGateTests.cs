/*
 * Checks the length band of each tier, then how EndlessProof.Prove judges a single level and how
 * EndlessGate.Offer turns such proofs into an accepted level and a list of refused ones. Two tests
 * alter the generated JSON to force a refusal, one in the level function handed to Offer and one
 * before a direct call to Prove. The last two let Offer generate and prove by itself, once on a
 * worker thread beside a live game.
 */
using Roadsmith.Game.Endless;

namespace Roadsmith.Game.Tests.Endless;

/// <summary>The proof gate: what it refuses, what it offers, and the band it holds a level to.</summary>
public sealed class EndlessGateTests
{
    [Theory]
    [InlineData(1, 1, 60f, 180f)]
    [InlineData(5, 1, 60f, 180f)]
    [InlineData(6, 2, 180f, 420f)]
    [InlineData(15, 2, 180f, 420f)]
    [InlineData(16, 3, 300f, 600f)]
    [InlineData(50, 3, 300f, 600f)]
    public void EachLevelHasItsTiersBand(int level, int tier, float min, float max)
    {
        var t = EndlessTier.For(level);
        Assert.Equal((tier, min, max), (t.Number, t.MinSeconds, t.MaxSeconds));
        Assert.True(t.InBand(min) && t.InBand(max));
        // Both ends belong to the band: tier 1 takes 60 and 180 but neither 59.9 nor 180.1.
        Assert.False(t.InBand(min - 0.1f) || t.InBand(max + 0.1f));
    }

    [Fact]
    public void ALevelThatCannotBeWonIsRefusedAndTheNextRollOffered()
    {
        // Roll 0's gate asks more than its roads could ever pay, so the road behind it stays shut.
        GeneratedLevel Generate(int roll)
        {
            var level = EndlessGenerator.Generate(3, 1, roll);
            if (roll > 0) return level;
            // Swaps the text between the first "_cost" key and the next comma, so a cost of 40
            // becomes 99990. The key must be present with a comma after its value, or the cut
            // falls in the wrong place.
            int at = level.Json.IndexOf("\"_cost\": ", StringComparison.Ordinal) + "\"_cost\": ".Length;
            int end = level.Json.IndexOf(',', at);
            return level with { Json = level.Json[..at] + "99990" + level.Json[end..] };
        }

        var result = EndlessGate.Offer(3, 1, Generate, level => EndlessProof.Prove(level));

        var refused = Assert.Single(result.Refused);
        Assert.Equal(0, refused.Level.Roll);
        Assert.False(refused.Won);
        Assert.Contains("did not win", refused.Refusal);
        Assert.NotNull(result?.Accepted);
        Assert.Equal(1, result.Accepted.Level.Roll);
        Assert.True(result.Accepted.Passed);
    }

    [Fact]
    public void ALevelTheContentCheckFaultsIsRefusedWithoutBeingPlayed()
    {
        var level = EndlessGenerator.Generate(3, 1);
        var broken = level with { Json = level.Json.Replace("\"template\": \"res-supply-pile\"", "\"template\": \"tree\"") };

        var proof = EndlessProof.Prove(broken);

        Assert.False(proof.Passed);
        // Zero seconds shows that the refusal came before any play.
        Assert.Equal(0f, proof.Seconds);
        Assert.Contains(proof.Problems, p => p.Contains("no asphalt source", StringComparison.Ordinal));
    }

    [Fact]
    public void AProofOnAWorkerThreadLeavesTheGameBesideItAsItWas()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", 4);
        using var game = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        game.LoadScene("level");
        game.Frame(1f / 60f);

        GateResult? result = null;
        var worker = new Thread(() => result = EndlessGate.Offer(5, 2));
        worker.Start();
        // Joining here means the worker has finished and set the result before anything below is
        // read.
        worker.Join();

        Assert.NotNull(result?.Accepted);
        Assert.Equal((4, false), (global::Game.VictoryValidator.CurrentLevel, global::Game.VictoryValidator.PlaysEndless));
        Assert.Equal(4, store.GetInt("Level", 0));
        // A proof that wrote to this game's store would leave one of these keys behind; the key
        // doubles as the failure message.
        Assert.All(new[] { EndlessProgress.PlayingKey, EndlessProgress.LevelKey, EndlessProgress.RollKey, "money" }, k => Assert.False(store.HasKey(k), k));
        Assert.True(game.ActiveScene!.FindByFileId("level4")!.ActiveSelf);
    }

    [Theory]
    [InlineData(11, 1)]
    [InlineData(11, 7)]
    public void AnOfferedLevelIsWonWithinItsBand(int seed, int level)
    {
        var result = EndlessGate.Offer(seed, level);

        var proof = Assert.IsType<ProofResult>(result.Accepted);
        Assert.True(proof.Won);
        Assert.True(EndlessTier.For(level).InBand(proof.Seconds), $"won in {proof.Seconds} s");
    }
}
