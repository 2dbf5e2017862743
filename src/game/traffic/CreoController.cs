
/// <summary>
/// Scene-level overrides: can force the worker's carrying capacity for the scene, and keeps the
/// scene's car path spawners for a car-rate override that sets nothing yet. Applied once, at creation.
/// </summary>
public sealed class CreoController : Component
{
    [Scene] private bool _modifyBagCapacity;
    [Scene] private bool _modifyCarsSpawnRate;
    [Scene] private Hands? _hands;
    [Scene] private int _bagMaxCount = 60;
    [Scene] private float _carsSpawnDelay = 0.6f;
    [Scene] private float _carsTimeOnRoad = 4f;
    [Scene] private List<CarPathSpawner> _roads = new();

    /// <summary>The spawners collected by <see cref="SearchRoads"/>.</summary>
    public IReadOnlyList<CarPathSpawner> Roads => _roads;

    protected override void OnCreate()
    {
        if (_modifyBagCapacity) _hands?.SetMaxCount(_bagMaxCount);
        if (_modifyCarsSpawnRate)
        {
            // What the override should set on a spawner is not settled; the values are kept for it.
            foreach (var road in _roads) _ = (road, _carsSpawnDelay, _carsTimeOnRoad);
        }
    }

    /// <summary>Fills the list with every car path spawner in the scene, inactive ones too, and logs the count.</summary>
    public void SearchRoads()
    {
        _roads.Clear();
        Scene?.FindAll(_roads, includeInactive: true);
        Log.Info("Found : " + _roads.Count + " roads");
    }
}
