namespace Roadsmith.Game.Tests.Paving;

/// <summary>The worker standing on a factory's conveyor, whose items could be picked up anywhere else.</summary>
public sealed class ConveyorPickupTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void ItemsOnTheConveyorCannotBePickedUpButTheSameItemsLyingLooseCan(bool loose, int picked)
    {
        // The conveyor runs from (1.5, 0.35, 0) to (3.7, 0.35, 0); the worker stands in its middle.
        string extra = loose
            ? string.Join(", ", Enumerable.Range(0, 3).Select(i => PavingLevel.LooseAsphaltAt("loose" + i, 2.6f, 0.1f * i)))
            : """
              { "id": "factory", "template": "res-factory", "components": [ { "type": "Factory", "_itemTemplate": "$pav-asphalt-loose",
                "_spawnDelay": 100, "_resourcesCountToSpawn": 3, "_timeBetweenResourcesSpawn": 0.3, "_timeToReachEnd": 2 } ] }
              """;
        _level.Load(PavingLevel.WorkerAt(2.6f, 0f) + ", " + extra);

        _level.Game.Seconds(3f);

        Assert.Equal(picked, _level.Hands.ItemsAmount());
    }
}
