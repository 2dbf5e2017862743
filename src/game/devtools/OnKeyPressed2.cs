using System.Collections;
using System.Numerics;

/// <summary>
/// Developer key: on release, after a second, wakes parked cars one by one (every other one of those
/// left, in an order shuffled when it first starts) and shifts the follow camera's offset once more.
/// </summary>
public sealed class OnKeyPressed2 : Component
{
    private const float StartDelay = 1f;
    private const float CarDelay = 0.2f;
    private const float MaxExtraDelay = 0.3f;

    [Scene] private List<Car> _cars = new();
    [Scene] private CameraFollow? _camera;
    [Scene] private Vector3 _offset;

    /// <summary>The key whose release starts a release of cars: E unless the scene names another.</summary>
    [Scene] private Key _key = Key.E;

    /// <summary>The parked cars still waiting, in release order.</summary>
    public IReadOnlyList<Car> Cars => _cars;

    protected override void OnStart() => Shuffle(_cars);

    protected override void OnFrame()
    {
        if (!Context.Keyboard.WasReleased(_key)) return;
        StartRoutine(SpawnCars());
        _camera?.AddOffset(_offset);
    }

    /// <summary>
    /// Activates the cars at the 1st, 3rd, 5th ... places of the list, taking each out as it goes:
    /// each removal moves the later cars down a place, and the index moves on as well.
    /// </summary>
    public IEnumerator SpawnCars()
    {
        yield return new WaitForSeconds(StartDelay);
        int i = 0;
        while (i < _cars.Count)
        {
            _cars[i]?.Object.SetActive(true);
            _cars.RemoveAt(i);
            yield return new WaitForSeconds(CarDelay + Context.Random.Range(0f, MaxExtraDelay));
            i++;
        }
    }

    /// <summary>Puts the list in a random order in place (Fisher-Yates), drawing from the game's seeded random source.</summary>
    public void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Context.Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
