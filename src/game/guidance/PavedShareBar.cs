using Game;

/// <summary>
/// A second fill behind the level's progress bar that moves with every stretch painted: finished roads
/// plus each unfinished road's share towards its finish, over all the roads the level counts. The bar
/// in front still moves only when a road is finished. Presentation only; reads the roads each frame.
/// </summary>
public sealed class PavedShareBar : Component
{
    private const float Speed = 6f;

    [Inject] private VictoryValidator _validator = null!;
    [Scene] private Image _fill = null!;
    private readonly List<Road> _roads = new();
    private ComponentRegistry<Road>? _sceneRoads;
    private int _seenRoadCount = -1;

    // Room for every road the level holds, shown or not yet, so that a purchase revealing one makes no garbage.
    protected override void OnStart()
    {
        _sceneRoads = Scene?.Registry<Road>();
        if (_sceneRoads is not null) _roads.Capacity = Math.Max(_roads.Capacity, _sceneRoads.Count);
    }

    protected override void OnFrame()
    {
        if (_fill is null || _sceneRoads is null) return;
        int total = _validator.RoadsCount;
        // Roads come and go as zones are bought; look again only then, through the scene's registry
        // rather than a walk of the whole tree in the purchase's frame.
        if (total != _seenRoadCount)
        {
            _seenRoadCount = total;
            _roads.Clear();
            for (int i = 0; i < _sceneRoads.Count; i++)
                if (_sceneRoads[i].IsActiveAndEnabled) _roads.Add(_sceneRoads[i]);
        }
        float goal = 0f;
        if (total > 0)
        {
            float partial = 0f;
            for (int i = 0; i < _roads.Count; i++)
                if (RoadShare.IsOpen(_roads[i])) partial += RoadShare.Of(_roads[i]);
            goal = Math.Clamp((_validator.CompletedRoads + partial) / total, 0f, 1f);
        }
        float fill = _fill.fillAmount;
        _fill.fillAmount = fill + (goal - fill) * Math.Min(1f, Speed * Time.DeltaTime);
    }
}
