using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// A texture made and written at run time, shown through a <see cref="SharedMaterial"/> slot. Pixel writes
/// land in memory; <see cref="Apply"/> hands them to the renderer, which uploads the texture again
/// only when a write since the last apply changed a pixel. Pixel (x, y) covers u = (x + 0.5) / width
/// and v = (y + 0.5) / height, the coordinates ray casts report. Main thread only.
/// </summary>
public sealed class RuntimeTexture
{
    /// <summary>The longest side a texture may have; larger asks are refused.</summary>
    public const int MaxSide = 8192;

    private readonly uint[] _pixels;
    private bool _written;

    public RuntimeTexture(int width, int height, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(width < 1 || width > MaxSide ? nameof(width) : nameof(height),
                $"a texture is 1 to {MaxSide} pixels a side; asked for {width} x {height}");
        Width = width;
        Height = height;
        Filter = filter;
        Wrap = wrap;
        _pixels = new uint[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public FilterMode Filter { get; set; }
    public WrapMode Wrap { get; set; }

    /// <summary>RGBA32 pixels, red in the lowest byte, row-major from row 0, as last written (applied or not).</summary>
    public ReadOnlySpan<uint> Pixels => _pixels;

    /// <summary>Raised by every <see cref="Apply"/> that published changes; the renderer uploads when this moves on.</summary>
    public int Revision { get; private set; }

    /// <summary>Writes one pixel; false, writing nothing, when (x, y) lies outside the texture.</summary>
    public bool SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return false;
        Write(y * Width + x, color.ToRgba32());
        return true;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(x < 0 || x >= Width ? nameof(x) : nameof(y), $"({x}, {y}) lies outside the {Width} x {Height} texture");
        return Color.FromRgba32(_pixels[y * Width + x]);
    }

    /// <summary>Writes a rectangle from (x, y), clipped to the texture; returns how many pixels lay inside.</summary>
    public int FillRect(int x, int y, int width, int height, Color color)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = (int)Math.Min(Width, (long)x + width), y1 = (int)Math.Min(Height, (long)y + height);
        if (x0 >= x1 || y0 >= y1) return 0;
        uint packed = color.ToRgba32();
        for (int row = y0; row < y1; row++)
        {
            int start = row * Width;
            for (int i = start + x0; i < start + x1; i++) Write(i, packed);
        }
        return (x1 - x0) * (y1 - y0);
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color color) => FillRect(0, 0, Width, Height, color);

    /// <summary>Publishes the writes since the last call to the renderer; nothing to upload when none changed a pixel.</summary>
    public void Apply()
    {
        if (!_written) return;
        _written = false;
        Revision++;
    }

    private void Write(int index, uint packed)
    {
        if (_pixels[index] == packed) return;
        _pixels[index] = packed;
        _written = true;
    }
}
