using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// One GPU texture holding the paint of many paintable textures side by side, so that every road
/// draws in one instanced batch; each instance carries its place in the atlas. Places are handed
/// out in shelves and kept until the scene changes; after a paint stroke only the rows it touched
/// are uploaded. Paint too large for what is left is not placed (the caller gives it a texture of
/// its own). Main thread, with a window open.
/// </summary>
public sealed unsafe class PaintAtlas : IDisposable
{
    public const int Width = 1024, Height = 2048;

    private readonly Dictionary<PaintableTexture, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private uint _id;
    private int _shelfX, _shelfY, _shelfHeight;

    private readonly record struct Slot(int X, int Y, int Width, int Height);

    /// <summary>The atlas texture, made on first use.</summary>
    public uint Id => _id;

    /// <summary>Rows uploaded since the atlas was made, for the benchmark's accounts.</summary>
    public long RowsUploaded { get; private set; }

    /// <summary>
    /// Brings the paint's place in the atlas up to date and gives the texture coordinates that map
    /// the shape's 0..1 onto it (offset, scale); false when it has no place.
    /// </summary>
    public bool TryPlace(PaintableTexture paint, out Vector4 uv)
    {
        int w = paint.Width, h = paint.Height;
        bool fresh = false;
        if (!_slots.TryGetValue(paint, out var slot) || slot.Width != w || slot.Height != h)
        {
            // A resized paint takes a new place; the old one stays unused until the scene changes.
            if (!Allocate(w, h, out slot))
            {
                uv = default;
                return false;
            }
            _slots[paint] = slot;
            fresh = true;
        }
        if (fresh || paint.Changed)
        {
            int from = fresh ? 0 : Math.Clamp(paint.ChangedRowsFrom, 0, h);
            int to = fresh ? h : Math.Clamp(paint.ChangedRowsTo, from, h);
            if (to > from)
            {
                fixed (uint* p = paint.Texels)
                    Rlgl.UpdateTexture(_id, slot.X, slot.Y + from, w, to - from, PixelFormat.UncompressedR8G8B8A8, p + from * w);
                RowsUploaded += to - from;
            }
            paint.ClearChanged();
        }
        // From the first texel's centre to the last one's: samples never reach a neighbour's texels,
        // which a texture of its own would clamp to its edge anyway.
        uv = new Vector4((slot.X + 0.5f) / Width, (slot.Y + 0.5f) / Height, (w - 1f) / Width, (h - 1f) / Height);
        return true;
    }

    /// <summary>Forgets every place (a new scene); the texture stays for the next one.</summary>
    public void Clear()
    {
        _slots.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
    }

    private bool Allocate(int w, int h, out Slot slot)
    {
        slot = default;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        if (_shelfX + w > Width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Height) return false;
        if (_id == 0)
        {
            _id = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
            var t = new Texture2D { Id = _id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        slot = new Slot(_shelfX, _shelfY, w, h);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadTexture(_id);
        _id = 0;
    }
}
