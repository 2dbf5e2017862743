/*
 * Drives whole game scenes and then reads the recorder of the SoundEvents system to check which
 * cues were raised, how often and in what order. Each test builds its own level or scene, triggers
 * one player-visible action such as paving, trashing, paying at a booth or buying a zone, lets
 * game time run, and compares counts, pitches or times of the recorded events. The order checks in
 * the paving test go through IndexOf, which turns the event list into comparable positions.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Money;
using Roadsmith.Game.Tests.Paving;
using Roadsmith.Game.Tests.Resources;
using Roadsmith.Game.Tests.Traffic;

namespace Roadsmith.Game.Tests.Sound;

/// <summary>Which sounds the game raises for what the player does, read from the sound service's recorder.</summary>
public sealed class SoundCueTests
{
    [Fact]
    public void PavingARoadToTheWinPopsThePickupsRunsThePaverLoopPaysInCoinsAndEndsWithTheJingle()
    {
        // The worker stands at the origin with two loose pieces beside it, so it picks both up
        // before walking along z to the road that starts further on.
        using var level = new PavingLevel();
        level.Load(PavingLevel.WorkerAt(0, 0)
            + ", " + PavingLevel.LooseAsphaltAt("b0", -0.2f, -0.2f) + ", " + PavingLevel.LooseAsphaltAt("b1", 0.2f, 0.2f)
            + ", " + PavingLevel.RoadAt("road", 0, 7, width: 2, length: 8),
            validator: """ "_switchToNextLevel": true """);
        var sounds = level.Game.Context.GetSystem<SoundEvents>();
        int payouts = 0;
        // Counting payouts must begin before the first step, because the total is later matched
        // one for one against the coins the recorder heard or dropped.
        level.Wallet.OnMoneyAdd += _ => payouts++;

        level.Steps(2);
        level.Push(0, 1);
        // RunUntil returns false when 15 seconds pass without a victory, so a level that cannot be
        // won fails here and not in the sound checks below.
        Assert.True(level.Game.RunUntil(() => level.Validator.IsVictory(), maxSeconds: 15f, frameTime: PavingLevel.Step));
        level.Release();
        level.Steps(10);

        var events = sounds.Recorder.Events;
        var rec = sounds.Recorder;
        // Two pops, one for each of the loose pieces b0 and b1.
        Assert.Equal(2, rec.CountOf(SoundEffect.StackPop));
        // One coin per payout: each heard or, in a burst past the voice limit, counted as dropped.
        Assert.True(payouts > 3, $"only {payouts} payouts");
        Assert.Equal(payouts, rec.CountOf(SoundEffect.Coin) + rec.DroppedOf(SoundEffect.Coin));
        Assert.Equal(1, rec.CountOf(SoundEffect.WinJingle));

        // A missing event gets int.MaxValue as its index. If the loop never started, firstLoop <
        // firstCoin below cannot hold, so the chain of comparisons also proves that the loop and
        // the coin exist.
        int firstLoop = IndexOf(events, SoundEffect.PaverLoop, SoundEventKind.LoopStart);
        int firstCoin = IndexOf(events, SoundEffect.Coin, SoundEventKind.Play);
        int jingle = IndexOf(events, SoundEffect.WinJingle, SoundEventKind.Play);
        Assert.True(IndexOf(events, SoundEffect.StackPop, SoundEventKind.Play) < firstLoop);
        Assert.True(firstLoop < firstCoin && firstCoin < jingle);
        // The finished road leaves the paver's layers, so the machine falls quiet.
        Assert.False(sounds.IsLooping(SoundEffect.PaverLoop));
        // Skipping to the first loop start means only a stop that follows it can satisfy the
        // check.
        Assert.Contains(events.Skip(firstLoop), e => e is { Effect: SoundEffect.PaverLoop, Kind: SoundEventKind.LoopStop });
        // Rising pitch: within the run of payouts some coin sounds above the base pitch.
        Assert.Contains(events, e => e.Effect == SoundEffect.Coin && e.Pitch > 1.05f);
    }

    [Fact]
    public void EveryItemThrownIntoTheBinThuds()
    {
        using var game = ResourceScene.NewGame();
        game.LoadJson(ResourceScene.With("""
            { "id": "bin", "template": "res-trash-bin", "position": [5, 0, 5], "components": [ { "type": "TrashBin", "_trashDelay": 0.4 } ] }
            """));
        var sounds = game.Context.GetSystem<SoundEvents>();
        game.GiveAsphalt(3);
        Assert.Equal(3, sounds.Recorder.CountOf(SoundEffect.StackPop));

        game.Place("worker", new Vector3(5f, 0f, 5f));
        // Three throws 0.4 s apart span 0.8 s from first to last, so 1.5 s leaves time for a delay
        // before the first one.
        game.Seconds(1.5f);

        Assert.Equal(3, sounds.Recorder.CountOf(SoundEffect.TrashThud));
        var thuds = sounds.Recorder.Events.Where(e => e.Effect == SoundEffect.TrashThud).Select(e => e.Time).ToArray();
        Assert.Equal(0.4f, thuds[1] - thuds[0], 0.03f);
    }

    [Fact]
    public void ACarPayingAtABoothHonksAndTheBarrierLiftsWhileFreeTilesStayQuiet()
    {
        using var level = new TrafficLevel();
        level.Load(1, """
            { "id": "free", "components": [ { "type": "RoadTile" } ] },
            { "id": "booth", "components": [ { "type": "RoadTile", "needToPay": true } ] }
            """);
        var context = level.Game.Context;
        var sounds = context.GetSystem<SoundEvents>();
        var car = context.Instantiate(context.Content.Template("car-sedan").GetComponent<Car>()!);

        level.Game.Object("free").GetComponent<RoadTile>()!.SetCar(car);
        // Counts cannot be negative, so a sum of zero proves that both sounds stayed silent.
        Assert.Equal(0, sounds.Recorder.CountOf(SoundEffect.Horn) + sounds.Recorder.CountOf(SoundEffect.Barrier));

        level.Game.Object("booth").GetComponent<RoadTile>()!.SetCar(car);
        // The list comparison fixes order and number together: one horn, then one barrier, and
        // nothing more from either.
        Assert.Equal(
            [SoundEffect.Horn, SoundEffect.Barrier],
            sounds.Recorder.Events.Where(e => e.Effect is SoundEffect.Horn or SoundEffect.Barrier).Select(e => e.Effect));
    }

    [Theory]
    [InlineData("BuyObject", 100, 0, 1)]
    [InlineData("BuyObject", 99, 0, 0)]
    // A zone bought in an earlier run opens at start, without a purchase to hear.
    [InlineData("BuyObject", 500, 1, 0)]
    // A gradual zone chimes once, when the last of its price is paid, not for every payment.
    [InlineData("BuyWithProgress", 100000, 0, 1)]
    public void EachPurchaseOfAZoneChimesOnce(string zone, int money, int stored, int chimes)
    {
        using var scene = new BuyScene();
        // The stored value has to be written before Load, since the zone looks at it when it
        // starts. Zero leaves the key unset, as for a zone not bought before.
        if (stored != 0) scene.Game.Store.SetInt("zone", stored);
        scene.Load(money, zone, 100, zone == "BuyWithProgress" ? "\"_progressImage\": \"@progress\"" : "");
        scene.Enter();
        // Six seconds give the gradual zone time to take its whole price of 100 in small payments.
        scene.Seconds(6f);

        Assert.Equal(chimes, scene.Recorder.Bought.Count);
        Assert.Equal(chimes, scene.Game.Context.GetSystem<SoundEvents>().Recorder.CountOf(SoundEffect.PurchaseChime));
    }

    /// <summary>
    /// Returns the position of the first event matching both effect and kind, or int.MaxValue when
    /// there is none, so that an absent event sorts after the recorded ones.
    /// </summary>
    private static int IndexOf(IReadOnlyList<SoundEvent> events, SoundEffect effect, SoundEventKind kind)
    {
        for (int i = 0; i < events.Count; i++)
            if (events[i].Effect == effect && events[i].Kind == kind) return i;
        return int.MaxValue;
    }
}
