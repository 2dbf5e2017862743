using System.Numerics;

/// <summary>
/// A town that grows in with its traffic: hides its buildings at its first start and grows them all
/// back when its car spawner reports its roads complete.
/// </summary>
public sealed class City : Component
{
    private const float GrowTime = 0.5f;

    [Scene] private List<Transform> _transforms = new();
    private readonly List<Vector3> _initScales = new();
    [Scene] private CarPathSpawner? _spawner;

    private Action? _roadCompleted;

    protected override void OnStart()
    {
        Init();
        if (_spawner is null) return;
        _spawner.OnRoadCompleted.AddListener(_roadCompleted ??= RoadCompleted);
    }

    protected override void OnDestroy()
    {
        if (_spawner != null && _roadCompleted != null) _spawner.OnRoadCompleted.RemoveListener(_roadCompleted);
    }

    private void Init()
    {
        _initScales.Clear();
        foreach (var building in _transforms)
        {
            _initScales.Add(building.LocalScale);
            building.LocalScale = Vector3.Zero;
        }
    }

    private void RoadCompleted()
    {
        var tweens = this.Tweens();
        foreach (var building in _transforms)
            tweens.Scale(building.Object, _initScales[_transforms.IndexOf(building)], GrowTime).SetEase(Ease.Linear);
    }
}
