using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// GPU textures by name from content/textures (loaded on first use, a missing file logged once and
/// drawn white), the paint of paintable textures (uploaded only when their texels changed), run-time
/// textures of materials (uploaded only when applied with changes), and the small textures the renderer
/// makes itself. Main thread only.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<PaintableTexture, Texture2D> _paint = new(ReferenceEqualityComparer.Instance);
    private readonly List<PaintableTexture> _stale = new();
    private readonly Dictionary<RuntimeTexture, RuntimeUpload> _runtime = new(ReferenceEqualityComparer.Instance);
    private readonly GameLog _log;
    private string? _folder;

    public TextureCache(GameLog log)
    {
        _log = log;
        White = Rlgl.GetTextureIdDefault();
        var soft = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        SoftDisc = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(SoftDisc, TextureFilter.Bilinear);
        var shadow = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        ShadowDisc = Raylib.LoadTextureFromImage(shadow);
        Raylib.UnloadImage(shadow);
        Raylib.SetTextureFilter(ShadowDisc, TextureFilter.Bilinear);
    }

    /// <summary>raylib's 1×1 white texture: what untextured shapes sample.</summary>
    public uint White { get; }

    /// <summary>White in the middle fading to clear at the rim: particles and blob shadows.</summary>
    public Texture2D SoftDisc { get; }

    /// <summary>Solid to a third of the radius, then fading to clear: the soft round shadows under shapes.</summary>
    public Texture2D ShadowDisc { get; }

    /// <summary>Points the cache at a content folder; textures already loaded stay.</summary>
    public void SetContentRoot(string contentRoot) => _folder = Path.Combine(contentRoot, "textures");

    /// <summary>The texture of a file in content/textures ("name" or "name.png"), or null when there is none.</summary>
    public Texture2D? File(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_files.TryGetValue(name, out var t)) return t.Id == 0 ? null : t;
        t = default;
        string? path = Find(name);
        if (path is null) _log.Warning($"No texture '{name}' in {_folder ?? "content/textures"}; drawing it plain.");
        else
        {
            t = Raylib.LoadTexture(path);
            if (t.Id == 0) _log.Warning($"The texture '{path}' could not be read; drawing it plain.", "renderer");
            else
            {
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            }
        }
        _files[name] = t;
        return t.Id == 0 ? null : t;
    }

    /// <summary>Where most paint lives: one texture for all of it, so that painted shapes batch together.</summary>
    public PaintAtlas Atlas { get; } = new();

    /// <summary>
    /// The texture that holds a paintable texture's paint, brought up to date first, and the
    /// coordinates of the paint in it (offset, scale): the atlas, or a texture of its own when the
    /// atlas has no room.
    /// </summary>
    public uint Paint(PaintableTexture paint, out System.Numerics.Vector4 uv)
    {
        if (Atlas.TryPlace(paint, out uv)) return Atlas.Id;
        uv = new System.Numerics.Vector4(0f, 0f, 1f, 1f);
        return Paint(paint);
    }

    /// <summary>The GPU copy of a paintable texture, uploaded again first when its texels changed since the last call.</summary>
    public uint Paint(PaintableTexture paint)
    {
        int w = paint.Width, h = paint.Height;
        if (_paint.TryGetValue(paint, out var t) && (t.Width != w || t.Height != h))
        {
            Raylib.UnloadTexture(t);
            _paint.Remove(paint);
            t = default;
        }
        if (t.Id == 0)
        {
            fixed (uint* p = paint.Texels) t.Id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            t.Width = w;
            t.Height = h;
            t.Mipmaps = 1;
            t.Format = PixelFormat.UncompressedR8G8B8A8;
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            _paint[paint] = t;
            paint.ClearChanged();
        }
        else if (paint.Changed)
        {
            fixed (uint* p = paint.Texels) Raylib.UpdateTexture(t, p);
            paint.ClearChanged();
        }
        return t.Id;
    }

    /// <summary>The texture a material's main slot shows (its run-time texture, else its file), or null for none.</summary>
    public uint? Material(SharedMaterial material)
    {
        if (material.MainRuntimeTexture is { } runtime) return Runtime(runtime);
        return File(material.MainTextureFile)?.Id;
    }

    /// <summary>The GPU copy of a run-time texture, uploaded again first when it was applied with changes since the last call.</summary>
    public uint Runtime(RuntimeTexture texture)
    {
        ref var held = ref CollectionsMarshal.GetValueRefOrAddDefault(_runtime, texture, out bool known);
        if (!known)
        {
            Texture2D t = default;
            fixed (uint* p = texture.Pixels) t.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            t.Width = texture.Width;
            t.Height = texture.Height;
            t.Mipmaps = 1;
            t.Format = PixelFormat.UncompressedR8G8B8A8;
            held = new RuntimeUpload { Texture = t, Revision = texture.Revision, Filter = (FilterMode)(-1), Wrap = (WrapMode)(-1) };
        }
        else if (held.Revision != texture.Revision)
        {
            fixed (uint* p = texture.Pixels) Raylib.UpdateTexture(held.Texture, p);
            held.Revision = texture.Revision;
        }
        // Filter and wrap may change while playing; they are set on the GPU only when they do.
        if (held.Filter != texture.Filter || held.Wrap != texture.Wrap)
        {
            Raylib.SetTextureFilter(held.Texture, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(held.Texture, texture.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            held.Filter = texture.Filter;
            held.Wrap = texture.Wrap;
        }
        return held.Texture.Id;
    }

    /// <summary>Frees the paint of textures no longer in the running scene.</summary>
    public void DropPaintOutside(Scene? scene)
    {
        Atlas.Clear();
        // Run-time textures belong to no scene (a shared material may keep one); whatever is still shown is uploaded again.
        foreach (var held in _runtime.Values) Raylib.UnloadTexture(held.Texture);
        _runtime.Clear();
        _stale.Clear();
        foreach (var (paint, _) in _paint)
            if (paint.Scene != scene || paint.IsDestroyed) _stale.Add(paint);
        foreach (var paint in _stale)
        {
            Raylib.UnloadTexture(_paint[paint]);
            _paint.Remove(paint);
        }
    }

    private struct RuntimeUpload
    {
        public Texture2D Texture;
        public int Revision;
        public FilterMode Filter;
        public WrapMode Wrap;
    }

    private string? Find(string name)
    {
        if (_folder is null) return null;
        string direct = Path.Combine(_folder, name);
        if (System.IO.File.Exists(direct)) return direct;
        string png = direct + ".png";
        return System.IO.File.Exists(png) ? png : null;
    }

    public void Dispose()
    {
        foreach (var t in _files.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        foreach (var t in _paint.Values) Raylib.UnloadTexture(t);
        foreach (var held in _runtime.Values) Raylib.UnloadTexture(held.Texture);
        _runtime.Clear();
        Raylib.UnloadTexture(SoftDisc);
        Raylib.UnloadTexture(ShadowDisc);
        Atlas.Dispose();
        _files.Clear();
        _paint.Clear();
    }
}
