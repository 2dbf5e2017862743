using System.Numerics;
using StbImageWriteSharp;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// Draws the game's icon without a window: a road running away from the viewer over the grass, paved
/// dark with its yellow centre line up to the paver, bare dirt beyond it. Shapes are tested per
/// sample (4 × 4 a pixel) so the edges are smooth at any size. The release packs it at 256 and 64 px.
/// </summary>
public static class IconPainter
{
    /// <summary>The sizes the release packs, in pixels.</summary>
    public static readonly int[] Sizes = [256, 64];

    private const int Samples = 4;

    // The level's own colours: grass, asphalt, dirt, the centre line, the paver's paint and its drum.
    private static readonly Vector4 Grass = Rgb(0x86B96A), GrassFar = Rgb(0x6FA055);
    private static readonly Vector4 Asphalt = Rgb(0x3A3D44), Dirt = Rgb(0xB08D5E), DirtEdge = Rgb(0x9A7A50);
    private static readonly Vector4 Line = Rgb(0xF2C94C), Shoulder = Rgb(0xF2F2F2);
    private static readonly Vector4 Paint = Rgb(0xF2994A), PaintDark = Rgb(0xD9782F), Drum = Rgb(0x2D3142), Glass = Rgb(0x9ED0E6);

    /// <summary>Writes roadsmith-SIZE.png for each of <see cref="Sizes"/> into <paramref name="folder"/>; returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (int size in Sizes)
        {
            string path = Path.Combine(folder, $"roadsmith-{size}.png");
            using (var file = File.Create(path))
                new ImageWriter().WritePng(Draw(size), size, size, ColorComponents.RedGreenBlueAlpha, file);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>The icon as RGBA bytes, rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var rgba = new byte[size * size * 4];
        float step = 1f / (size * Samples);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = Sample((x * Samples + sx + 0.5f) * step, (y * Samples + sy + 0.5f) * step);
                        // Premultiplied, so the rounded corners fade to clear without a dark fringe.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Samples * Samples;
                var colour = sum.W > 0 ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Vector4.Zero;
                int at = (y * size + x) * 4;
                rgba[at] = Byte(colour.X);
                rgba[at + 1] = Byte(colour.Y);
                rgba[at + 2] = Byte(colour.Z);
                rgba[at + 3] = Byte(colour.W);
            }
        return rgba;
    }

    // u runs right, v down, both 0..1 over the icon.
    private static Vector4 Sample(float u, float v)
    {
        if (!InRoundedSquare(u, v, 0.04f, 0.2f)) return Vector4.Zero;

        float half = RoadHalfWidth(v);
        float off = MathF.Abs(u - 0.5f);
        const float PaverTop = 0.40f, PaverBottom = 0.60f;

        // The paver sits across the road where the paving stops: a cab with a window, its body, then the drum.
        if (v is >= 0.30f and < PaverTop && off < 0.13f)
            return v > 0.32f && v < 0.38f && off < 0.09f ? Glass : PaintDark;
        float body = RoadHalfWidth(PaverBottom) + 0.035f;
        if (v is >= PaverTop and < 0.54f && off < body) return off > body - 0.03f ? PaintDark : Paint;
        if (v is >= 0.54f and < PaverBottom && off < body - 0.02f) return Drum;

        if (v >= 0.08f && off < half)
        {
            if (v < PaverTop) return off > half - 0.025f ? DirtEdge : Dirt;
            // Shoulder lines and the dashed centre line widen as the road comes closer.
            float near = (v - PaverBottom) / (1f - PaverBottom);
            float shoulder = 0.012f + 0.012f * near;
            if (off > half - 0.035f - shoulder && off < half - 0.035f) return Shoulder;
            float dash = (v - PaverBottom) * 7f;
            if (off < 0.014f + 0.016f * near && dash - MathF.Floor(dash) < 0.55f) return Line;
            return Asphalt;
        }
        return Vector4.Lerp(GrassFar, Grass, v);
    }

    // Narrow far off (top), wide near the viewer (bottom).
    private static float RoadHalfWidth(float v) => 0.07f + 0.30f * Math.Clamp((v - 0.08f) / 0.92f, 0f, 1f);

    private static bool InRoundedSquare(float u, float v, float margin, float radius)
    {
        float lo = margin + radius, hi = 1f - margin - radius;
        float dx = MathF.Max(0f, MathF.Max(lo - u, u - hi));
        float dy = MathF.Max(0f, MathF.Max(lo - v, v - hi));
        return dx * dx + dy * dy <= radius * radius && u >= margin && u <= 1f - margin && v >= margin && v <= 1f - margin;
    }

    private static Vector4 Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
