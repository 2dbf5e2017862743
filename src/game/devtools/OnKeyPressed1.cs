using System.Collections;

/// <summary>
/// Developer key: on release starts an endless burst of cars on the chosen spawners, one after the
/// other: a car on route 0, a car on route 1, then the next spawner, and round again. Each release
/// starts another burst beside those already running.
/// </summary>
public sealed class OnKeyPressed1 : Component
{
    private const float RouteDelay = 0.65f;
    private const float SpawnerDelay = 0.7f;

    [Scene] private CarPathSpawner[] _roads = [];

    /// <summary>The key whose release starts a burst: E unless the scene names another.</summary>
    [Scene] private Key _key = Key.E;

    private bool _reportedNoSpawners;

    // The burst never ends: its waits are made once rather than three a lap.
    private static readonly WaitForSeconds RouteWait = new(RouteDelay);
    private static readonly WaitForSeconds SpawnerWait = new(SpawnerDelay);
    private static readonly WaitForSeconds EmptyLapWait = new(RouteDelay * 2f + SpawnerDelay);

    protected override void OnFrame()
    {
        if (Context.Keyboard.WasReleased(_key)) StartRoutine(SpawnCars());
    }

    /// <summary>The burst; it never ends.</summary>
    public IEnumerator SpawnCars()
    {
        while (true)
        {
            if (_roads.Length == 0)
            {
                // With no spawner a lap would take no time and never yield: wait a spawner's turn instead of spinning.
                if (!_reportedNoSpawners) Log.Warning($"OnKeyPressed1 on '{Object.Path}' has no car spawners; its bursts send nothing.");
                _reportedNoSpawners = true;
                yield return EmptyLapWait;
                continue;
            }
            for (int i = 0; i < _roads.Length; i++)
            {
                _roads[i]?.SpawnCar(0);
                yield return RouteWait;
                _roads[i]?.SpawnCar(1);
                yield return RouteWait;
                yield return SpawnerWait;
            }
        }
    }
}
