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

    /// <summary>A flipped copy of the texels, waiting for <see cref="Encode"/>; it goes back to the pool once encoded.</summary>
    internal sealed class Captured(int width, int height)
    {
        public readonly uint[] Pixels = new uint[width * height];
        public int Width { get; } = width;
        public int Height { get; } = height;
        public bool Encoded;
    }

    // Captures of each size kept for the next commits. The store captures on the main thread and encodes
    // on its commit thread, and only a few textures change between two commits, so a few of a size do.
    private const int SparePerSize = 4;
    private static readonly Lock Gate = new();
    private static readonly List<Captured> Spares = [];
    private static readonly Dictionary<(int Width, int Height), int> Wanted = [];

    /// <summary>
    /// Makes one more capture of this size ready (up to a few per size), so that the commits of a
    /// texture that stores its paint allocate nothing on the frame; called when such a texture starts.
    /// </summary>
    public static void Prepare(int width, int height)
    {
        lock (Gate)
        {
            int wanted = Math.Min(SparePerSize, Wanted.GetValueOrDefault((width, height)) + 1);
            Wanted[(width, height)] = wanted;
            int have = 0;
            foreach (var c in Spares)
                if (c.Width == width && c.Height == height) have++;
            for (; have < wanted; have++) Spares.Add(new Captured(width, height));
        }
    }

    /// <summary>Copies the texels for a later <see cref="Encode"/>; cheap enough for the main thread at commit time.</summary>
    public static Captured Capture(uint[] texels, int width, int height)
    {
        var image = Rent(width, height);
        var pixels = image.Pixels;
        for (int row = 0; row < height; row++)
            texels.AsSpan((height - 1 - row) * width, width).CopyTo(pixels.AsSpan(row * width, width));
        return image;
    }

    /// <summary>Encodes a capture and gives it back to the pool; runs on the store's commit thread.</summary>
    public static unsafe string Encode(Captured image)
    {
        if (image.Encoded) throw new InvalidOperationException("The captured paint was already encoded.");
        image.Encoded = true;
        try
        {
            using var png = new MemoryStream(image.Width * image.Height + 1024);
            fixed (uint* p = image.Pixels)
                new ImageWriter().WritePng(p, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
            return Convert.ToBase64String(png.GetBuffer(), 0, (int)png.Length);
        }
        finally
        {
            Release(image);
        }
    }

    private static Captured Rent(int width, int height)
    {
        lock (Gate)
        {
            for (int i = Spares.Count - 1; i >= 0; i--)
            {
                var c = Spares[i];
                if (c.Width != width || c.Height != height) continue;
                Spares.RemoveAt(i);
                c.Encoded = false;
                return c;
            }
        }
        return new Captured(width, height);
    }

    /// <summary>Gives a capture back to the pool without encoding it.</summary>
    public static void Release(Captured image)
    {
        lock (Gate)
        {
            int have = 0;
            foreach (var c in Spares)
                if (c.Width == image.Width && c.Height == image.Height) have++;
            if (have < Math.Max(1, Wanted.GetValueOrDefault((image.Width, image.Height)))) Spares.Add(image);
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
