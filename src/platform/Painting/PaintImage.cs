using System.Buffers;
using System.Runtime.InteropServices;
using Roadsmith.Platform.Storage;
using StbImageSharp;
using StbImageWriteSharp;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// The stored form of a painted texture: a PNG written in Base64. The image's top row is the
/// texture's last row (v = 1), so the file looks the way the surface does from above.
/// Texels are RGBA32 with red in the lowest byte, which is the PNG's byte order on little-endian machines.
/// </summary>
internal static class PaintImage
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A flipped copy of the texels in a pooled buffer, waiting for <see cref="Encode"/>.</summary>
    internal sealed class Captured(uint[] pixels, int width, int height)
    {
        public uint[]? Pixels = pixels;
        public int Width { get; } = width;
        public int Height { get; } = height;
    }

    /// <summary>
    /// Copies the texels for a later <see cref="Encode"/>; cheap enough for the main thread at commit
    /// time. <paramref name="reuse"/>, a capture already encoded, is filled again instead of a new one.
    /// </summary>
    public static Captured Capture(uint[] texels, int width, int height, Captured? reuse = null)
    {
        var pixels = ArrayPool<uint>.Shared.Rent(width * height);
        for (int row = 0; row < height; row++)
            texels.AsSpan((height - 1 - row) * width, width).CopyTo(pixels.AsSpan(row * width, width));
        if (reuse is { Pixels: null } && reuse.Width == width && reuse.Height == height)
        {
            reuse.Pixels = pixels;
            return reuse;
        }
        return new Captured(pixels, width, height);
    }

    /// <summary>Encodes a capture and gives its buffer back to the pool; runs on the store's commit thread.</summary>
    public static unsafe string Encode(Captured image)
    {
        var pixels = image.Pixels ?? throw new InvalidOperationException("The captured paint was already encoded.");
        image.Pixels = null;
        try
        {
            using var png = new MemoryStream(image.Width * image.Height + 1024);
            fixed (uint* p = pixels)
                new ImageWriter().WritePng(p, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
            return Convert.ToBase64String(png.GetBuffer(), 0, (int)png.Length);
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(pixels);
        }
    }

    /// <summary>
    /// Decodes <paramref name="text"/> into <paramref name="texels"/>, which must hold
    /// <paramref name="width"/> × <paramref name="height"/>. On failure the texels are untouched and
    /// <paramref name="problem"/> says why, for one log line.
    /// </summary>
    public static bool TryDecode(string text, uint[] texels, int width, int height, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            problem = "it is not Base64 text";
            return false;
        }
        if (!bytes.AsSpan().StartsWith(PngSignature))
        {
            problem = "it is not a PNG image";
            return false;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage with plain exceptions; any of them means the same here.
            problem = $"the PNG image is damaged ({PreferencesStore.Describe(e)})";
            return false;
        }
        if (image is null)
        {
            problem = "the PNG image is damaged";
            return false;
        }
        if (image.Width != width || image.Height != height)
        {
            problem = $"it is {image.Width}x{image.Height} and the texture is {width}x{height}";
            return false;
        }
        var pixels = MemoryMarshal.Cast<byte, uint>(image.Data.AsSpan());
        if (pixels.Length < width * height)
        {
            problem = "the PNG image is damaged (too little pixel data)";
            return false;
        }
        for (int row = 0; row < height; row++)
            pixels.Slice(row * width, width).CopyTo(texels.AsSpan((height - 1 - row) * width, width));
        problem = "";
        return true;
    }
}
