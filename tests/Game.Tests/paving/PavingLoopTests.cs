
namespace Roadsmith.Game.Tests.Paving;

/// <summary>The whole loop: from the joystick to a painted, finished road and a won level.</summary>
public sealed class PavingLoopTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void AWorkerCarryingAsphaltPavesARoadToTheEndOfTheLevel()
    {
        // Four loose blocks at the worker's feet, and a 2 × 20 road (2560 texels) starting just ahead.
        _level.Load(PavingLevel.WorkerAt(0, 0)
            + ", " + PavingLevel.LooseAsphaltAt("b0", -0.2f, -0.2f) + ", " + PavingLevel.LooseAsphaltAt("b1", 0.2f, -0.2f)
            + ", " + PavingLevel.LooseAsphaltAt("b2", -0.2f, 0.2f) + ", " + PavingLevel.LooseAsphaltAt("b3", 0.2f, 0.2f)
            + ", " + PavingLevel.RoadAt("road", 0, 12, width: 2, length: 20),
            validator: """ "_switchToNextLevel": true """);
        var road = _level.Road("road");
        var counter = road.counter!;
        var booked = new List<int>();
        _level.Paver.isRoadBeneath += beneath =>
        {
            if (beneath) booked.Add(_level.Paver.Difference());
        };
        int completions = 0;
        road.onComplete += () => completions++;

        _level.Steps(2);
        Assert.Equal(4, _level.Hands.ItemsAmount());

        _level.Push(0, 1);
        Assert.True(_level.Game.RunUntil(() => _level.Validator.IsVictory(), maxSeconds: 15f, frameTime: PavingLevel.Step));

        // The road finished past its threshold, left the paver's layers and was counted.
        Assert.True(1f - (float)counter.count / counter.total > 0.9f);
        Assert.Equal((1, 0), (completions, _level.Game.Object("road").Layer));
        Assert.Equal(2, _level.Game.Store.GetInt("Level"));

        // Every 200 booked texels paid 10 (one payout a step) and every 1000 used up the top block.
        int balance = 0, money = 0, durability = 1000, used = 0;
        foreach (int d in booked)
        {
            balance += d;
            durability -= d;
            if (balance >= 200) { balance -= 200; money += 10; }
            if (durability <= 0) { durability = 1000; used++; }
        }
        Assert.True(booked.Sum() >= 2000, $"booked {booked.Sum()} texels");
        Assert.Equal(money, _level.Wallet.MoneyValue);
        Assert.Equal(4 - used, _level.Hands.ItemsAmount());
        Assert.InRange(used, 2, 3);

        // From the next step the joystick is hidden and the worker stands still.
        _level.Steps(2);
        Assert.False(_level.Stick.Object.ActiveSelf);
        var at = _level.Worker.Transform.Position;
        _level.Steps(30);
        Assert.Equal(at, _level.Worker.Transform.Position);
    }
}
