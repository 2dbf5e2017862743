using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// A texture painted on the surface of its object: the local XZ square from -0.5 to 0.5 (a unit
/// plane, or the top of a unit box), scaled and turned by the transform. Texel (x, y) covers
/// u = (x + 0.5) / width along local +x and v = (y + 0.5) / height along local +z; row 0 is at local -z.
/// The paint can be stored under <see cref="saveName"/> as a Base64 PNG. Main thread only.
/// </summary>
public sealed class PaintableTexture : Component
{
    private const int MaxSide = 8192;

    // Rows handed to the texel loops at once; the buffer lives on the stack.
    private const int RunBatch = 64;

#pragma warning disable IDE1006 // the scene files name these "width" and "height"
    [Scene] private int width = 32, height = 160;
#pragma warning restore IDE1006

    /// <summary>The colour of fresh texels and of <see cref="Clear"/>.</summary>
    [Scene] public Color baseColor = Color.Black;

    /// <summary>The store key of the paint; empty means the paint is never stored.</summary>
    [Scene] public string saveName = "";

    [Scene] public PaintSaveMode saveMode = PaintSaveMode.Manual;

    /// <summary>Local y of the painted face: 0.5 for the top of a unit box, 0 for a unit plane.</summary>
    [Scene] public float surfaceHeight = 0.5f;

    private uint[]? _texels;
    private int _width, _height;
    private int[] _rowRevisions = [];
    private ChangeCounter[] _counters = [];
    private int _counterCount;
    private StoredPaint? _stored;
    private bool _warnedNoName;

    // While every texel still holds the value it was filled with (fresh, cleared or resized), a counter
    // attaching knows its count without reading them: a road revealed by a purchase skips the scan.
    private bool _uniform;
    private uint _uniformValue;

    // Place in the scene's PaintSurfaces while enabled; -1 otherwise.
    internal int SurfaceSlot = -1;

    /// <summary>Raised once after each painting call that changed texels (not by Load, Clear or Resize).</summary>
    public event Action? Modified;

    /// <summary>RGBA32 texels, red in the lowest byte, row-major from row 0. Read freely; paint through the methods so counts stay exact.</summary>
    public uint[] Texels => _texels ?? Allocate();

    public int Width
    {
        get
        {
            if (_texels is null) Allocate();
            return _width;
        }
    }

    public int Height
    {
        get
        {
            if (_texels is null) Allocate();
            return _height;
        }
    }

    /// <summary>True when the texels changed since the renderer last uploaded them.</summary>
    public bool Changed { get; private set; } = true;

    /// <summary>Bumped by every painting call that changed texels, and by Load, Clear and Resize.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// The <see cref="Revision"/> at which <paramref name="row"/> last changed, whoever reads it: unlike
    /// the changed rows, the renderer does not reset it, so a reader can keep what it learnt of a row.
    /// </summary>
    public int RowRevision(int row)
    {
        if (_texels is null) Allocate();
        return _rowRevisions[row];
    }

    /// <summary>
    /// While <see cref="Changed"/>: the rows that may differ from the renderer's copy, from this one
    /// up to (not including) <see cref="ChangedRowsTo"/>, so that it uploads only those.
    /// </summary>
    public int ChangedRowsFrom { get; private set; }

    public int ChangedRowsTo { get; private set; } = int.MaxValue;

    // Texel range the painting call under way wrote to, merged into the changed rows if anything changed.
    private int _writtenFrom = int.MaxValue, _writtenTo;

    /// <summary>Called by the renderer after it uploaded the texels.</summary>
    public void ClearChanged()
    {
        Changed = false;
        ChangedRowsFrom = int.MaxValue;
        ChangedRowsTo = 0;
    }

    /// <summary>Asks the renderer to upload the texels again at its next draw.</summary>
    public void UpdateMaterial() => MarkAllChanged();

    private void MarkAllChanged()
    {
        Changed = true;
        ChangedRowsFrom = 0;
        ChangedRowsTo = int.MaxValue;
    }

    protected internal override void OnCreate()
    {
        if (_texels is null) Allocate();
    }

    protected internal override void OnEnable() => Scene?.GetSystem<PaintSurfaces>().Add(this);

    protected internal override void OnDisable() => Scene?.GetSystem<PaintSurfaces>().Remove(this);

    /// <summary>
    /// Paints the texels whose centres lie inside the sphere, i.e. the sphere's cut through the
    /// surface (an ellipse in texel space when the scale is uneven). Replaces texels, no blending.
    /// Returns how many texels actually changed value. Allocates nothing.
    /// </summary>
    public int PaintSphere(Vector3 worldCenter, float worldRadius, Color color)
    {
        if (!(worldRadius > 0f) || !float.IsFinite(worldRadius)) return 0;
        var texels = Texels;
        var m = Transform.LocalToWorld;
        double w = _width, h = _height;
        // The centre of texel (i, j) is origin + i·stepX + j·stepZ in world space.
        Vector3 ex = new(m.M11, m.M12, m.M13), ey = new(m.M21, m.M22, m.M23), ez = new(m.M31, m.M32, m.M33);
        double sxX = ex.X / w, sxY = ex.Y / w, sxZ = ex.Z / w;
        double szX = ez.X / h, szY = ez.Y / h, szZ = ez.Z / h;
        double ox = 0.5 / w - 0.5, oz = 0.5 / h - 0.5;
        double dX = (double)m.M41 + ey.X * (double)surfaceHeight + ex.X * ox + ez.X * oz - worldCenter.X;
        double dY = (double)m.M42 + ey.Y * (double)surfaceHeight + ex.Y * ox + ez.Y * oz - worldCenter.Y;
        double dZ = (double)m.M43 + ey.Z * (double)surfaceHeight + ex.Z * ox + ez.Z * oz - worldCenter.Z;

        // |d + i·sx + j·sz|² ≤ r² is A i² + 2B ij + C j² + 2D i + 2E j + F ≤ 0.
        double a = sxX * sxX + sxY * sxY + sxZ * sxZ;
        double b = sxX * szX + sxY * szY + sxZ * szZ;
        double c = szX * szX + szY * szY + szZ * szZ;
        double d = dX * sxX + dY * sxY + dZ * sxZ;
        double e = dX * szX + dY * szY + dZ * szZ;
        double f = dX * dX + dY * dY + dZ * dZ - (double)worldRadius * worldRadius;
        double area = a * c - b * b;
        if (!(a > 0) || !(c > 0) || !(area > 1e-12 * a * c)) return 0;

        // Rows j where the row's quadratic in i has real roots: area·j² − 2βj − γ ≤ 0.
        double beta = b * d - a * e, gamma = d * d - a * f;
        double rows = beta * beta + area * gamma;
        if (!(rows >= 0)) return 0;
        double rowsRoot = Math.Sqrt(rows);
        int j0 = (int)Math.Clamp(Math.Ceiling((beta - rowsRoot) / area), 0, h);
        int j1 = (int)Math.Clamp(Math.Floor((beta + rowsRoot) / area), -1, h - 1);

        uint packed = color.ToRgba32();
        int changed = 0, batched = 0;
        Span<TexelSpans.Run> runs = stackalloc TexelSpans.Run[RunBatch];
        for (int j = j0; j <= j1; j++)
        {
            double bj = b * j + d;
            double q = bj * bj - a * (c * j * j + 2 * e * j + f);
            if (q < 0) continue;
            double s = Math.Sqrt(q);
            int i0 = (int)Math.Clamp(Math.Ceiling((-bj - s) / a), 0, w);
            int i1 = (int)Math.Clamp(Math.Floor((-bj + s) / a), -1, w - 1);
            if (i0 > i1) continue;
            runs[batched++] = new TexelSpans.Run(j * _width + i0, i1 - i0 + 1);
            if (batched < RunBatch) continue;
            changed += PaintRuns(texels, runs, packed);
            batched = 0;
        }
        changed += PaintRuns(texels, runs[..batched], packed);
        FinishPainting(changed, packed);
        return changed;
    }

    /// <summary>Paints a rectangle of texels, clipped to the texture; returns how many changed value.</summary>
    public int FillRect(int x, int y, int rectWidth, int rectHeight, Color color)
    {
        var texels = Texels;
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = (int)Math.Min(_width, (long)x + rectWidth), y1 = (int)Math.Min(_height, (long)y + rectHeight);
        if (x0 >= x1 || y0 >= y1) return 0;
        uint packed = color.ToRgba32();
        int changed = 0;
        Span<TexelSpans.Run> runs = stackalloc TexelSpans.Run[RunBatch];
        for (int j0 = y0; j0 < y1; j0 += RunBatch)
        {
            int rows = Math.Min(RunBatch, y1 - j0);
            for (int k = 0; k < rows; k++) runs[k] = new TexelSpans.Run((j0 + k) * _width + x0, x1 - x0);
            changed += PaintRuns(texels, runs[..rows], packed);
        }
        FinishPainting(changed, packed);
        return changed;
    }

    /// <summary>Paints one texel; false when it is outside the texture or already had that colour.</summary>
    public bool SetTexel(int x, int y, Color color) => FillRect(x, y, 1, 1, color) > 0;

    public Color GetTexel(int x, int y)
    {
        var texels = Texels;
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(x < 0 || x >= _width ? nameof(x) : nameof(y), $"({x}, {y}) lies outside the {_width}x{_height} texture.");
        return Color.FromRgba32(texels[y * _width + x]);
    }

    /// <summary>
    /// Writes the paint under <see cref="saveName"/>. The store copies the texels when it next commits
    /// and encodes them off the frame thread, so calling this on every change is cheap.
    /// </summary>
    public void Store()
    {
        if (string.IsNullOrEmpty(saveName))
        {
            if (!_warnedNoName) Log.Warning($"The paint of {Object.Path} has no save name, so it is not stored.");
            _warnedNoName = true;
            return;
        }
        Context.Store.SetDeferred(saveName, _stored ??= new StoredPaint(this));
    }

    /// <summary>
    /// Makes ready what storing the paint needs, so that the first <see cref="Store"/> and the commits
    /// after it allocate nothing on the frame; called when the owner sets the texture up to store its paint.
    /// </summary>
    public void PrepareStore()
    {
        if (_stored is not null) return;
        _stored = new StoredPaint(this);
        PaintImage.Prepare(Width, Height);
    }

    /// <summary>
    /// Replaces the texels with the paint stored under <see cref="saveName"/>. False when nothing is
    /// stored, or when the stored value is not a PNG of this texture's size: the texels then stay as
    /// they are and one line is logged.
    /// </summary>
    public bool Load()
    {
        if (string.IsNullOrEmpty(saveName) || !Context.Store.HasKey(saveName)) return false;
        var texels = Texels;
        // A failed decode may have written part of the texels before it found the fault.
        _uniform = false;
        if (!PaintImage.TryDecode(Context.Store.GetString(saveName), texels, _width, _height, out string problem))
        {
            Log.Warning($"The stored paint '{saveName}' of {Object.Path} was not loaded: {problem}.");
            return false;
        }
        AfterWholeChange();
        return true;
    }

    /// <summary>Paints everything in <see cref="baseColor"/> again and deletes the stored paint.</summary>
    public void Clear()
    {
        uint value = baseColor.ToRgba32();
        Array.Fill(Texels, value);
        DeleteStored();
        _uniform = true;
        _uniformValue = value;
        AfterWholeChange();
    }

    /// <summary>Deletes the stored paint and leaves the texels as they are.</summary>
    public void DeleteStored()
    {
        if (!string.IsNullOrEmpty(saveName)) Context.Store.DeleteKey(saveName);
    }

    /// <summary>Starts over with a texture of another size, all in <see cref="baseColor"/>; the store is left alone.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        _texels = null;
        Allocate();
        AfterWholeChange();
    }

    /// <summary>Surface coordinates of a world point projected along the surface normal; 0..1 on the surface.</summary>
    public Vector2 WorldToUv(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X + 0.5f, local.Z + 0.5f);
    }

    public Vector3 UvToWorld(Vector2 uv) => Transform.TransformPoint(new Vector3(uv.X - 0.5f, surfaceHeight, uv.Y - 0.5f));

    /// <summary>The world position of a texel's centre.</summary>
    public Vector3 TexelToWorld(int x, int y) => UvToWorld(new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height));

    /// <summary>The texel under a world point; false when the point lies beside the surface.</summary>
    public bool WorldToTexel(Vector3 world, out int x, out int y)
    {
        var uv = WorldToUv(world);
        x = (int)MathF.Floor(uv.X * Width);
        y = (int)MathF.Floor(uv.Y * Height);
        return x >= 0 && x < _width && y >= 0 && y < _height;
    }

    /// <summary>The point of the surface nearest to a world point.</summary>
    public Vector3 ClosestSurfacePoint(Vector3 world)
    {
        var m = Transform.LocalToWorld;
        Vector3 ex = new(m.M11, m.M12, m.M13), ey = new(m.M21, m.M22, m.M23), ez = new(m.M31, m.M32, m.M33);
        Vector3 centre = m.Translation + ey * surfaceHeight;
        Vector3 d = centre - world;
        float xx = Vector3.Dot(ex, ex), xz = Vector3.Dot(ex, ez), zz = Vector3.Dot(ez, ez);
        float dx = Vector3.Dot(d, ex), dz = Vector3.Dot(d, ez);
        float det = xx * zz - xz * xz;
        if (det > 1e-12f * xx * zz)
        {
            float u = (xz * dz - zz * dx) / det, v = (xz * dx - xx * dz) / det;
            if (MathF.Abs(u) <= 0.5f && MathF.Abs(v) <= 0.5f) return centre + ex * u + ez * v;
        }
        // Outside the square (or a surface without area): the nearest point lies on an edge.
        Vector3 best = default;
        float bestDistance = float.PositiveInfinity;
        for (int side = -1; side <= 1; side += 2)
        {
            float u = side * 0.5f;
            float v = zz > 0 ? Math.Clamp(-(dz + u * xz) / zz, -0.5f, 0.5f) : 0f;
            Consider(centre + ex * u + ez * v, world, ref best, ref bestDistance);
            v = side * 0.5f;
            u = xx > 0 ? Math.Clamp(-(dx + v * xz) / xx, -0.5f, 0.5f) : 0f;
            Consider(centre + ex * u + ez * v, world, ref best, ref bestDistance);
        }
        return best;
    }

    /// <summary>The world box around the surface, for <see cref="PaintSurfaces"/>.</summary>
    internal void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = Transform.LocalToWorld;
        Vector3 ex = new Vector3(m.M11, m.M12, m.M13) * 0.5f, ez = new Vector3(m.M31, m.M32, m.M33) * 0.5f;
        Vector3 centre = m.Translation + new Vector3(m.M21, m.M22, m.M23) * surfaceHeight;
        Vector3 reach = Vector3.Abs(ex) + Vector3.Abs(ez);
        min = centre - reach;
        max = centre + reach;
    }

    /// <summary>Starts counting for a counter; it is recounted in full now.</summary>
    internal void Attach(ChangeCounter counter)
    {
        if (Array.IndexOf(_counters, counter, 0, _counterCount) >= 0) return;
        if (_counterCount == _counters.Length) Array.Resize(ref _counters, Math.Max(2, _counterCount * 2));
        _counters[_counterCount++] = counter;
        Recount(counter);
    }

    internal void Detach(ChangeCounter counter)
    {
        int i = Array.IndexOf(_counters, counter, 0, _counterCount);
        if (i < 0) return;
        _counterCount--;
        Array.Copy(_counters, i + 1, _counters, i, _counterCount - i);
        _counters[_counterCount] = null!;
    }

    private static void Consider(Vector3 point, Vector3 world, ref Vector3 best, ref float bestDistance)
    {
        float distance = Vector3.DistanceSquared(point, world);
        if (distance >= bestDistance) return;
        bestDistance = distance;
        best = point;
    }

    private uint[] Allocate()
    {
        int w = Math.Clamp(width, 1, MaxSide), h = Math.Clamp(height, 1, MaxSide);
        if (w != width || h != height)
            Log.Error($"The paintable texture of {Object.Path} cannot be {width}x{height} texels; it is {w}x{h}.");
        _width = w;
        _height = h;
        var texels = new uint[w * h];
        uint value = baseColor.ToRgba32();
        Array.Fill(texels, value);
        _uniform = true;
        _uniformValue = value;
        _rowRevisions = new int[h];
        Array.Fill(_rowRevisions, Revision);
        _texels = texels;
        return texels;
    }

    // The first counter is counted in the same pass as the write; any others look before it.
    private int PaintRuns(uint[] texels, ReadOnlySpan<TexelSpans.Run> runs, uint packed)
    {
        if (runs.IsEmpty) return 0;
        // Runs come in texel order, row after row.
        _writtenFrom = Math.Min(_writtenFrom, runs[0].Start);
        _writtenTo = Math.Max(_writtenTo, runs[^1].Start + runs[^1].Length);
        if (_counterCount == 0) return TexelSpans.Fill(texels, runs, packed);
        for (int k = 1; k < _counterCount; k++) TexelSpans.CountNearChanged(texels, runs, packed, ref _counters[k].Test);
        return TexelSpans.FillCounting(texels, runs, packed, ref _counters[0].Test);
    }

    private void FinishPainting(int changed, uint packed)
    {
        for (int k = 0; k < _counterCount; k++) _counters[k].Account(changed, packed);
        int from = _writtenFrom, to = _writtenTo;
        _writtenFrom = int.MaxValue;
        _writtenTo = 0;
        if (changed == 0) return;
        _uniform = false;
        Revision++;
        Array.Fill(_rowRevisions, Revision, from / _width, (to + _width - 1) / _width - from / _width);
        Changed = true;
        ChangedRowsFrom = Math.Min(ChangedRowsFrom, from / _width);
        ChangedRowsTo = Math.Max(ChangedRowsTo, (to + _width - 1) / _width);
        if (saveMode == PaintSaveMode.Automatic) Store();
        Modified?.Invoke();
    }

    private void AfterWholeChange()
    {
        Revision++;
        Array.Fill(_rowRevisions, Revision);
        MarkAllChanged();
        for (int k = 0; k < _counterCount; k++) Recount(_counters[k]);
    }

    private void Recount(ChangeCounter counter)
    {
        var texels = Texels;
        if (_uniform) counter.RecountUniform(texels.Length, _uniformValue);
        else counter.Recount(texels);
    }
}
