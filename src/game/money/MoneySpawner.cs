using System.Numerics;

/// <summary>
/// Throws money packs onto the ground around itself: picks cells on a small world-aligned grid, finds
/// the ground under each with a downward ray, stacks packs that share a cell within one call, and flies
/// each pack out with a short stagger. Its operations are for callers set in the scene.
/// </summary>
public sealed class MoneySpawner : Component
{
    private const float PickupBlock = 0.6f;
    private const float FlightTime = 0.4f;
    private const float TurnTime = 0.3f;

    // General
    [Scene] private MoneyPack? _money;
    [Scene] private LayerMask _groundMask = Physics.AllLayers;
    [Scene] private float _maxYHeight = 2f;
    [Scene] private float _upStartSpawnPoint = -0.2f;
    [NonSerialized] public Transform? spawnPoint;

    // Bounds
    [Scene] private float _moneyXSpawnRange = 2f;
    [Scene] private float _moneyZSpawnRange = 2f;
    [Scene] private float _leanDelay = 0.02f;
    [Scene] private bool _randomRotation;

    // Offsets and Grid
    [Scene] private float _moneyXperiodSpawn = 0.5f;
    [Scene] private float _moneyZperiodSpawn = 0.2f;
    [Scene] private Vector3 _hitOffset;
    private Vector3 _currentHitOffset;
    /// <summary>Extra height for each pack already placed on the same cell in the current call.</summary>
    public float stackYOffset = 0.1f;
    private Dictionary<Vector3, int> _usedPositions = null!;

    /// <summary>The cells used in the current call and how many packs each has received.</summary>
    public IReadOnlyDictionary<Vector3, int> UsedPositions => _usedPositions;

    protected override void OnCreate() => _usedPositions = new Dictionary<Vector3, int>();

    /// <summary>The next <see cref="SpawnMoney"/> call flies its packs out from <paramref name="point"/>.</summary>
    public void SetSpawnPoint(Transform point) => spawnPoint = point;

    /// <summary>Throws out up to <paramref name="count"/> packs; cells with no ground under them get none.</summary>
    public void SpawnMoney(int count)
    {
        _usedPositions.Clear();
        var up = Vector3.UnitY;
        var origin = Transform.Position;
        var tweens = this.Tweens();
        for (int i = 0; i < count; i++)
        {
            var offset = GetPositionForMoneyRaycast();
            if (_money is null) continue;
            float reach = _maxYHeight + stackYOffset + 1f;
            if (!Physics.Raycast(Scene!, origin + offset, -up, out var hit, reach, _groundMask)) continue;
            var landing = hit.Point + _currentHitOffset;
            var start = spawnPoint != null ? spawnPoint.Position : origin + new Vector3(offset.X, 0f, offset.Z) + up * _upStartSpawnPoint;
            var pack = Context.Instantiate(_money.Object, start, Quaternion.Identity).GetComponent<MoneyPack>()!;
            pack.StartRoutine(pack.DisableForTime(PickupBlock, landing));
            tweens.Move(pack.Object, landing, _leanDelay * i + FlightTime)
                .SetDelay(_leanDelay * i)
                .SetEase(spawnPoint != null ? Ease.OutCubic : Ease.Spring);
            if (_randomRotation)
            {
                int r = Context.Random.Range(-180, 180);
                tweens.RotateEuler(pack.Object, new Vector3(0f, r, 0f), TurnTime).SetEase(Ease.OutCubic);
            }
        }
        spawnPoint = null;
    }

    /// <summary>Chooses the next cell: a random point in range snapped to the grid, at the ray's starting height; sets the stacking offset.</summary>
    public Vector3 GetPositionForMoneyRaycast()
    {
        _currentHitOffset = _hitOffset;
        float x = Context.Random.Range(-_moneyXSpawnRange, _moneyXSpawnRange);
        float z = Context.Random.Range(-_moneyZSpawnRange, _moneyZSpawnRange);
        if (_moneyXperiodSpawn != 0f) x = _moneyXperiodSpawn * MathF.Round(x / _moneyXperiodSpawn, MidpointRounding.ToEven) + 0f;
        if (_moneyZperiodSpawn != 0f) z = _moneyZperiodSpawn * MathF.Round(z / _moneyZperiodSpawn, MidpointRounding.ToEven) + 0f;
        // Adding 0 turns a snapped -0 into 0, so both name the same cell.
        var cell = new Vector3(x, _maxYHeight, z);
        int n = CheckOffset(cell);
        _currentHitOffset.Y += stackYOffset * n;
        return cell;
    }

    /// <summary>How many packs the cell has received in this call, counting this one in: 0 for a new cell.</summary>
    public int CheckOffset(Vector3 offset)
    {
        if (!_usedPositions.TryGetValue(offset, out int n))
        {
            _usedPositions.Add(offset, 1);
            return 0;
        }
        _usedPositions[offset] = n + 1;
        return n;
    }

    /// <summary>Forgets the cells of the last call.</summary>
    public void ClearLoopData() => _usedPositions.Clear();
}
