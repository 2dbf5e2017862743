namespace Roadsmith.Platform.Physics;

/// <summary>
/// A uniform grid of cubic cells over the registered colliders. Each collider sits in every cell its
/// bounding box touches; one that would cover very many cells, or reaches beyond the cells the grid
/// keeps (far out, infinite or not a number after a bad move), sits in a short list that every query
/// checks instead, so no placement of any collider makes the grid's loops long. Only occupied cells exist; emptied cell lists are pooled, and the pool
/// starts with room, so a body walking into new ground allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Colliders whose box would cover more cells than this go to the large list.</summary>
    public const int LargeCellCount = 64;

    // Room made with the grid (that is, with the scene) for more cells than the designed levels fill,
    // about 430 at the most, the level's standing colliders taking the first few hundred as it loads:
    // bodies and thrown packs moving into new ground while the level plays then take a pooled list and
    // an existing table slot, and allocate nothing in that frame. A list holds a pile of money packs
    // in one cell without growing. About 160 KB a scene.
    private const int CellRoom = 1024, SpareCells = 512, ListRoom = 32;

    private readonly Dictionary<CellKey, List<Collider>> _cells = new(CellRoom);
    private readonly List<Collider> _large = new();
    private readonly Stack<List<Collider>> _spare = new(CellRoom);
    private float _cellSize, _inverse;
    private bool _hasCells;
    private CellKey _min, _max;

    public SpatialGrid(float cellSize)
    {
        SetCellSize(cellSize);
        for (int i = 0; i < SpareCells; i++) _spare.Push(new List<Collider>(ListRoom));
    }

    public float CellSize => _cellSize;
    public float Inverse => _inverse;
    public List<Collider> Large => _large;
    public bool HasCells => _hasCells;

    /// <summary>Lowest and highest cell that ever held a collider since the last clear; ray casts stay inside.</summary>
    public CellKey MinCell => _min;
    public CellKey MaxCell => _max;

    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the cell size must be a positive number");
        _cellSize = cellSize;
        _inverse = 1f / cellSize;
    }

    public List<Collider>? Cell(CellKey key) => _cells.GetValueOrDefault(key);

    public void Insert(Collider c)
    {
        var min = CellKey.Of(c.Shape.Min, _inverse);
        var max = CellKey.Of(c.Shape.Max, _inverse);
        c.CellMin = min;
        c.CellMax = max;
        c.InLargeList = !min.InRange || !max.InRange || !Fits(min, max);
        if (c.InLargeList)
        {
            _large.Add(c);
            return;
        }
        for (int x = min.X; x <= max.X; x++)
            for (int y = min.Y; y <= max.Y; y++)
                for (int z = min.Z; z <= max.Z; z++)
                {
                    var key = new CellKey(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spare.Count > 0 ? _spare.Pop() : new List<Collider>(ListRoom);
                        _cells.Add(key, list);
                    }
                    list.Add(c);
                }
        if (_hasCells)
        {
            _min = CellKey.Min(_min, min);
            _max = CellKey.Max(_max, max);
        }
        else
        {
            _min = min;
            _max = max;
            _hasCells = true;
        }
    }

    public void Remove(Collider c)
    {
        if (c.InLargeList)
        {
            _large.Remove(c);
            c.InLargeList = false;
            return;
        }
        var min = c.CellMin;
        var max = c.CellMax;
        for (int x = min.X; x <= max.X; x++)
            for (int y = min.Y; y <= max.Y; y++)
                for (int z = min.Z; z <= max.Z; z++)
                {
                    var key = new CellKey(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    int i = list.IndexOf(c);
                    if (i < 0) continue;
                    int last = list.Count - 1;
                    list[i] = list[last];
                    list.RemoveAt(last);
                    if (last > 0) continue;
                    _cells.Remove(key);
                    _spare.Push(list);
                }
    }

    /// <summary>Moves a collider whose shape changed into the cells it touches now.</summary>
    public void Update(Collider c)
    {
        var min = CellKey.Of(c.Shape.Min, _inverse);
        var max = CellKey.Of(c.Shape.Max, _inverse);
        if (min.Equals(c.CellMin) && max.Equals(c.CellMax)) return;
        Remove(c);
        Insert(c);
    }

    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spare.Push(list);
        }
        _cells.Clear();
        _large.Clear();
        _hasCells = false;
    }

    private static bool Fits(CellKey min, CellKey max)
    {
        long n = (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);
        return n <= LargeCellCount;
    }
}
