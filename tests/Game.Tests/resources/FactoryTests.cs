using System.Numerics;
using Game.Resources;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Resources;

public sealed class FactoryTests : IDisposable
{
    private readonly TestGame _game = ResourceScene.NewGame();
    private readonly List<float> _handedOver = new();

    public void Dispose() => _game.Dispose();

    private Factory Plant => _game.Find<Factory>();
    private ResourceHolder Shelf => _game.Find<ResourceHolder>();

    /// <summary>The factory template, its conveyor moved to run 2 units along x, and a log of the shelf's hand-over times.</summary>
    private void Load(float spawnDelay, int count, float gap, float travel, int shelfRoom = 27)
    {
        _game.LoadJson(ResourceScene.With($$"""
            { "id": "factory", "template": "res-factory", "components": [ { "type": "Factory",
                "_spawnDelay": {{spawnDelay}}, "_resourcesCountToSpawn": {{count}},
                "_timeBetweenResourcesSpawn": {{gap}}, "_timeToReachEnd": {{travel}} } ] }
            """));
        Shelf.onItemsCountChange += _ => _handedOver.Add(MathF.Round(_game.Time.Time, 3));
        // The shelf template is full at 27; a smaller room is made by filling it up to the wanted room.
        for (int i = 27; i > shelfRoom; i--) Assert.True(Shelf.TakeItem(_game.NewAsphalt()));
        _handedOver.Clear();
    }

    [Fact]
    public void ABatchLeavesOneGapApartAndIsHandedOverOneGapBeforeItsMoveWouldEnd()
    {
        Load(spawnDelay: 10f, count: 3, gap: 0.2f, travel: 1.0f);
        var start = _game.Object("factory/start").Transform.Position;
        var end = _game.Object("factory/end").Transform.Position;
        _game.Seconds(0.1f);
        var first = _game.Scene.FindAll<Asphalt>().Single(a => a.Transform.Parent is null);
        // Cloned at the start point with no rotation, lifted by its height, on its way to the end point.
        Assert.Equal(Quaternion.Identity, first.Transform.Rotation);
        Assert.InRange(first.Transform.Position.X, start.X, end.X);
        Assert.Equal(start.Y + 0.2f, first.Transform.Position.Y, 4);

        _game.Seconds(2f);
        Assert.Equal([0.8f, 1.0f, 1.2f], _handedOver);
        Assert.Equal(3, Shelf.ItemsAmount());
    }

    [Fact]
    public void AHolderWithRoomForOneReceivesOneAndTheRestShrinkAway()
    {
        Load(spawnDelay: 10f, count: 4, gap: 0.2f, travel: 1.0f, shelfRoom: 1);
        _game.Seconds(1.01f);
        Assert.Equal([0.8f], _handedOver);
        var refused = _game.Scene.FindAll<Asphalt>().Single(a => a.Transform.Parent is null && a.Transform.LocalScale.X < 1f);
        Assert.True(refused.Transform.LocalScale.X > 0f);

        _game.Seconds(1.5f);
        Assert.Equal(27, Shelf.ItemsAmount());
        Assert.Equal(27, _game.LiveCount<Asphalt>());
    }

    [Fact]
    public void ItemsTravelTheConveyorFromStartToEnd()
    {
        Load(spawnDelay: 10f, count: 1, gap: 0.2f, travel: 1.0f);
        var start = _game.Object("factory/start").Transform.Position;
        var end = _game.Object("factory/end").Transform.Position;
        Assert.True(Vector3.Distance(start, end) > 1f);
        _game.Frames(1);
        var item = _game.Scene.FindAll<Asphalt>().Single(a => a.Transform.Parent is null);
        var lift = new Vector3(0f, 0.2f, 0f);

        foreach (float at in new[] { 0.25f, 0.5f, 0.75f })
        {
            _game.Seconds(at - _game.Time.Time);
            float t = _game.Time.Time;
            Assert.True(Vector3.Distance(Vector3.Lerp(start, end, t) + lift, item.Transform.Position) < 0.05f,
                $"at {t} s the item is at {item.Transform.Position}");
        }
    }

    [Fact]
    public void AFullHolderMakesNoBatchAtAll()
    {
        Load(spawnDelay: 0.25f, count: 1, gap: 0.1f, travel: 0.5f, shelfRoom: 0);
        // The batch of the first check, made before the test filled the shelf, is refused and shrinks away.
        _game.Seconds(1f);
        for (int frame = 0; frame < 100; frame++)
        {
            _game.Frames(1);
            Assert.DoesNotContain(_game.Scene.FindAll<Asphalt>(), a => a.Transform.Parent is null);
        }
        Assert.Empty(_handedOver);
    }

    [Fact]
    public void AFullHolderMeansNoBatchUntilTheNextCheck()
    {
        Load(spawnDelay: 1f, count: 1, gap: 0.1f, travel: 0.5f, shelfRoom: 0);
        _game.Seconds(0.9f);
        Assert.Equal(27, _game.LiveCount<Asphalt>());
        Shelf.GetLastItem()!.Disappear();
        _game.Seconds(1.6f);
        // The removal at 0.9 s makes room; the check at 1.0 s finds it: one item, handed over at 1.0 + 0.5 − 0.1.
        Assert.Equal([0.9f, 1.4f], _handedOver);
    }

    [Fact]
    public void BatchesOverlapWhenTheDelayIsShorterThanABatch()
    {
        Load(spawnDelay: 0.3f, count: 3, gap: 0.2f, travel: 1.0f);
        _game.Seconds(1.41f);
        // Batches start at 0, 0.3 and 0.6 s; each hands over at start + 0.8, 1.0 and 1.2 s.
        Assert.Equal([0.8f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f], _handedOver);
    }

    [Fact]
    public void ATravelShorterThanTheBatchHandsTheFirstItemOverTheFrameAfterTheLastClone()
    {
        Load(spawnDelay: 10f, count: 3, gap: 0.2f, travel: 0.3f);
        _game.Seconds(0.43f);
        Assert.Equal([0.42f], _handedOver);
        Assert.Same(Shelf.Transform, Shelf.items[0].Transform.Parent);
        _game.Seconds(1f);
        Assert.Equal([0.42f, 0.62f, 0.82f], _handedOver);
    }

    [Theory]
    [InlineData(0, 4.0f)]
    [InlineData(1, 3.6f)]
    [InlineData(3, 2.916f)]
    public void EachStoredFactoryLevelShortensTheDelayOnce(int storedLevel, float delay)
    {
        _game.Store.SetInt("up.Factory", storedLevel);
        _game.Store.SetInt("up.Speed", 2);
        Load(spawnDelay: 4f, count: 1, gap: 0.1f, travel: 0.5f);
        Assert.Equal(delay, Plant.SpawnDelay, 4);
    }

    [Fact]
    public void AnUpgradeBoughtDuringAWaitShortensOnlyTheNextOne()
    {
        Load(spawnDelay: 1f, count: 1, gap: 0.1f, travel: 0.2f);
        _game.Seconds(0.5f);
        Assert.True(_game.Find<DefaultNamespace.UpgradeContainer>().Upgrade("Factory"));
        _game.Seconds(2.5f);
        // Checks at 0, 1.0 (the wait under way when bought is not cut), then 1.9 and 2.8; each batch is handed over 0.1 s later.
        Assert.Equal([0.1f, 1.1f, 2.0f, 2.9f], _handedOver);
    }
}
