using System.Numerics;
using System.Runtime.Intrinsics;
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
        if (!BindCleanupScan(_road)) return;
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
        if (_road != null && NearestUnpainted(_road, paverAt) is { } patch) _waypoints.Add(patch);
    }

    /// <summary>
    /// The centre of the sampled texel (every other one, every other row) of <paramref name="road"/>'s paint
    /// that its counter sees as unpainted nearest to <paramref name="from"/> on the ground; null when none is
    /// left or the road has no paint or counter. Ties go to the lower row, then the lower column.
    /// </summary>
    internal Vector3? NearestUnpainted(Road road, Vector3 from)
    {
        if (!BindCleanupScan(road)) return null;
        var texture = _scanTexture!;
        // Texel (x, y) lies near origin + x·stepX + y·stepY on the ground, which bounds a row from below.
        var m = texture.Transform.LocalToWorld;
        var stepX = Flat(new Vector3(m.M11, m.M12, m.M13)) / _scanWidth;
        float stepXLength = stepX.LengthSquared();
        var search = new RowSearch
        {
            Origin = Flat(texture.TexelToWorld(0, 0)),
            StepY = Flat(new Vector3(m.M31, m.M32, m.M33)) / _scanHeight,
            Along = stepXLength > 1e-12f ? stepX / MathF.Sqrt(stepXLength) : Vector3.Zero,
            StepXLength = stepXLength,
            PaverAt = from,
            Best = float.MaxValue,
        };
        int rows = (_scanHeight + 1) / 2;
        // The sampled rows are parallel lines an equal step apart, so their distance from the paver grows both
        // ways from the nearest one: the search starts there and stops on each side at the first row whose
        // line is already farther than the best found.
        var across = new Vector3(search.Along.Z, 0f, -search.Along.X);
        float step = 2f * Vector3.Dot(search.StepY, across);
        if (stepXLength <= 1e-12f || MathF.Abs(step) < 1e-9f)
        {
            for (int k = 0; k < rows; k++) SearchRow(k, ref search);
        }
        else
        {
            float nearest = Vector3.Dot(Flat(from) - search.Origin, across) / step;
            int start = (int)Math.Clamp(MathF.Round(nearest), 0f, rows - 1);
            for (int k = start; k >= 0 && SearchRow(k, ref search); k--) { }
            for (int k = start + 1; k < rows && SearchRow(k, ref search); k++) { }
        }
        return search.Best < float.MaxValue ? search.BestAt : null;
    }

    private struct RowSearch
    {
        public Vector3 Origin, StepY, Along, PaverAt, BestAt;
        public float StepXLength, Best;
        public int BestRow, BestX;
    }

    // Looks for the nearest unpainted sample in sampled row k; false when the row's line lies too far from
    // the paver to hold anything nearer than the best so far. Ties go to the lower row, then the lower x.
    private bool SearchRow(int k, ref RowSearch s)
    {
        int y = 2 * k;
        var d = Flat(s.PaverAt) - (s.Origin + s.StepY * y);
        // No texel of the row is nearer than the row's line (give or take rounding).
        float lateral = Vector3.Dot(d, s.Along);
        if (d.LengthSquared() - lateral * lateral > s.Best * 1.001f + 1e-4f) return false;
        ScanRow(k);
        int count = _scanCount[k], at = k * _scanStride;
        if (count == 0) return true;
        // Along a row the distance grows both ways from the point level with the paver, and the row's
        // unpainted x stand in order: only the few either side of that point can be nearest.
        int from = 0, to = count;
        if (s.StepXLength > 1e-12f)
        {
            int j = FirstAtOrAfter(_scanXs, at, count, lateral / MathF.Sqrt(s.StepXLength));
            (from, to) = (Math.Max(0, j - 2), Math.Min(count, j + 2));
        }
        var texture = _scanTexture!;
        for (int i = from; i < to; i++)
        {
            int x = _scanXs[at + i];
            var p = texture.TexelToWorld(x, y);
            float dist = Flat(p - s.PaverAt).LengthSquared();
            if (dist < s.Best || (dist == s.Best && (k < s.BestRow || (k == s.BestRow && x < s.BestX))))
                (s.Best, s.BestAt, s.BestRow, s.BestX) = (dist, p, k, x);
        }
        return true;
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
    private bool BindCleanupScan(Road? road)
    {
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
        int count = 0, at = k * _scanStride, x = 0;
        // Eight texels at a time where the machine can: a row is looked at again whenever the paver crossed it.
        if (Vector256.IsHardwareAccelerated && _scanLimit is >= 0 and < 255)
        {
            var reference = Vector256.Create(_scanReference).AsByte();
            var limit = Vector256.Create((byte)_scanLimit);
            var colour = Vector256.Create(0x00FF_FFFFu).AsByte();
            for (; x + 8 <= row.Length; x += 8)
            {
                var texels = Vector256.Create<uint>(row.Slice(x, 8)).AsByte();
                var apart = Vector256.Max(texels, reference) - Vector256.Min(texels, reference);
                var far = Vector256.GreaterThan(apart, limit) & colour;
                // One bit per texel that differs in some colour channel; only the even ones are sampled.
                uint unpainted = Vector256.GreaterThan(far.AsUInt32(), Vector256<uint>.Zero).ExtractMostSignificantBits() & 0b0101_0101u;
                while (unpainted != 0)
                {
                    _scanXs[at + count++] = x + BitOperations.TrailingZeroCount(unpainted);
                    unpainted &= unpainted - 1;
                }
            }
        }
        for (; x < row.Length; x += 2)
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
