/// <summary>
/// Starts the traffic of its spawners when the scene starts, as though their roads were done, so a
/// level's roads fill with cars at once. Benchmarks add it to a copy of a level; no level carries it.
/// </summary>
public sealed class TrafficOnStart : Component
{
    [Scene] private CarSpawnerBase[] _spawners = [];

    protected override void OnStart()
    {
        foreach (var spawner in _spawners)
            if (spawner != null && spawner.SpawnRoutines == 0) spawner.StartTraffic();
    }
}
