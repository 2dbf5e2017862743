using System.Numerics;
using Roadsmith.Platform.Painting;

/// <summary>
/// The clean-up after the sweeps: the nearest patch the road's counter still sees as unpainted. What
/// it learnt of every other row of the road's paint is kept between frames and looked at again only
/// where the paint changed, a few rows a frame while the road is swept, so no frame scans the road.
/// </summary>
public sealed partial class WorkerBrain
{
    // Rows looked at every few frames while sweeping: the paver changes fewer than this meanwhile,
    // so the look keeps up, and the first one of a road spreads over a few looks.
    private const int CleanupRowsPerLook = 16;
    private const int FramesPerLook = 4;
    private int _sinceLook;

    private PaintableTexture? _scanTexture;
    private int _scanWidth, _scanHeight, _scanStride, _scanLimit, _scanNext;
    private uint _scanReference;
    // Per sampled row (every other row): the row's revision when looked at, or -1, and how many of
    // its sampled texels were unpainted, whose x stand in _scanXs from row × stride.
    private int[] _scanSeen = [];
    private int[] _scanCount = [];
    private int[] _scanXs = [];

    /// <summary>Every few frames, looks again at a few rows of the road being paved whose paint changed since the last look.</summary>
    private void KeepCleanupScan()
    {
        if (++_sinceLook < FramesPerLook) return;
        _sinceLook = 0;
        if (!BindCleanupScan()) return;
        int rows = _scanSeen.Length == 0 ? 0 : (_scanHeight + 1) / 2, scanned = 0;
        for (int n = 0; n < rows && scanned < CleanupRowsPerLook; n++)
        {
            int k = _scanNext;
            _scanNext = k + 1 == rows ? 0 : k + 1;
            if (ScanRow(k)) scanned++;
        }
    }

    /// <summary>After the sweeps, head for the nearest patch the counter still sees as unpainted.</summary>
    private void PlanCleanup(Vector3 paverAt)
    {
        _waypoints.Clear();
        _waypoint = 0;
        if (!BindCleanupScan()) return;
        var texture = _scanTexture!;
        // Texel (x, y) lies near origin + x·stepX + y·stepY on the ground, which bounds a row from below.
        var m = texture.Transform.LocalToWorld;
        var origin = Flat(texture.TexelToWorld(0, 0));
        var stepX = Flat(new Vector3(m.M11, m.M12, m.M13)) / _scanWidth;
        var stepY = Flat(new Vector3(m.M31, m.M32, m.M33)) / _scanHeight;
        float stepXLength = stepX.LengthSquared();
        var along = stepXLength > 1e-12f ? stepX / MathF.Sqrt(stepXLength) : Vector3.Zero;
        var target = Flat(paverAt);
        float best = float.MaxValue;
        Vector3 bestAt = default;
        int rows = (_scanHeight + 1) / 2;
        for (int k = 0; k < rows; k++)
        {
            ScanRow(k);
            int y = 2 * k, count = _scanCount[k], at = k * _scanStride;
            if (count == 0) continue;
            var rowOrigin = origin + stepY * y;
            var d = target - rowOrigin;
            // No texel of the row is nearer than the row's line (give or take rounding).
            float lateral = Vector3.Dot(d, along);
            if (d.LengthSquared() - lateral * lateral > best * 1.001f + 1e-4f) continue;
            // Along a row the distance grows both ways from the point level with the target, and the
            // row's unpainted x stand in order: only the few either side of that point can be nearest.
            int from = 0, to = count;
            if (stepXLength > 1e-12f)
            {
                float level = lateral / MathF.Sqrt(stepXLength);
                int j = FirstAtOrAfter(_scanXs, at, count, level);
                (from, to) = (Math.Max(0, j - 2), Math.Min(count, j + 2));
            }
            for (int i = from; i < to; i++)
            {
                var p = texture.TexelToWorld(_scanXs[at + i], y);
                float dist = Flat(p - paverAt).LengthSquared();
                if (dist < best)
                {
                    best = dist;
                    bestAt = p;
                }
            }
        }
        if (best < float.MaxValue) _waypoints.Add(bestAt);
    }

    /// <summary>At binding: room for the largest road paint in <paramref name="scene"/>, hidden ones too, so play allocates nothing.</summary>
    private void PrepareCleanupScan(Scene? scene)
    {
        _scanTexture = null;
        if (scene is null) return;
        int rows = 0, samples = 0;
        foreach (var road in scene.FindAll<Road>(includeInactive: true))
        {
            if (road.GetComponent<PaintableTexture>() is not { } paint) continue;
            int h = (paint.Height + 1) / 2;
            rows = Math.Max(rows, h);
            samples = Math.Max(samples, h * ((paint.Width + 1) / 2));
        }
        Reserve(rows, samples);
    }

    private void Reserve(int rows, int samples)
    {
        if (_scanSeen.Length < rows)
        {
            _scanSeen = new int[rows];
            _scanCount = new int[rows];
        }
        if (_scanXs.Length < samples) _scanXs = new int[samples];
    }

    // Starts over when the road, its paint's size or its counter's colour changed; false without paint or counter.
    private bool BindCleanupScan()
    {
        var road = _road;
        var texture = road?.GetComponent<PaintableTexture>();
        var counter = road?.counter;
        if (texture is null || counter is null) return false;
        uint reference = counter.referenceColor.ToRgba32();
        int limit = (int)(counter.threshold * 255f);
        int w = texture.Width, h = texture.Height;
        if (ReferenceEquals(texture, _scanTexture) && w == _scanWidth && h == _scanHeight && reference == _scanReference && limit == _scanLimit)
            return true;
        _scanTexture = texture;
        (_scanWidth, _scanHeight, _scanReference, _scanLimit) = (w, h, reference, limit);
        _scanStride = (w + 1) / 2;
        int rows = (h + 1) / 2;
        Reserve(rows, rows * _scanStride);
        Array.Fill(_scanSeen, -1, 0, rows);
        _scanNext = 0;
        return true;
    }

    // The index (from 0) of the first of count ascending values from xs[at] that is at least value; count if none.
    private static int FirstAtOrAfter(int[] xs, int at, int count, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (xs[at + mid] < value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // Looks at sampled row k again if its paint changed since the last look; true if it did.
    private bool ScanRow(int k)
    {
        var texture = _scanTexture!;
        int y = 2 * k;
        int revision = texture.RowRevision(y);
        if (_scanSeen[k] == revision) return false;
        _scanSeen[k] = revision;
        var row = texture.Texels.AsSpan(y * _scanWidth, _scanWidth);
        int count = 0, at = k * _scanStride;
        for (int x = 0; x < row.Length; x += 2)
            if (!Close(row[x], _scanReference, _scanLimit)) _scanXs[at + count++] = x;
        _scanCount[k] = count;
        return true;
    }

    private static bool Close(uint a, uint b, int limit)
    {
        for (int shift = 0; shift < 24; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > limit) return false;
        return true;
    }
}
