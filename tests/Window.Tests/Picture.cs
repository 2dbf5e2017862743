using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>What a screenshot shows, read as a person would look at it: the colour of a region, and how far the scene moved between two pictures.</summary>
public static class Picture
{
    /// <summary>The mean colour of the rectangle (x, y, width, height), each channel 0..255.</summary>
    public static (float R, float G, float B) Mean(ImageResult image, int x, int y, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int j = Math.Max(0, y); j < Math.Min(image.Height, y + height); j++)
            for (int i = Math.Max(0, x); i < Math.Min(image.Width, x + width); i++)
            {
                int at = (j * image.Width + i) * 4;
                r += image.Data[at];
                g += image.Data[at + 1];
                b += image.Data[at + 2];
                n++;
            }
        return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    public static float Brightness(ImageResult image, int x, int y, int width, int height)
    {
        var (r, g, b) = Mean(image, x, y, width, height);
        return (r + g + b) / 3f;
    }

    /// <summary>Whether the mean colour of the region lies within <paramref name="tolerance"/> of <paramref name="rgb"/> on every channel.</summary>
    public static bool Looks(ImageResult image, (int X, int Y, int W, int H) region, (int R, int G, int B) rgb, float tolerance = 24f)
    {
        var (r, g, b) = Mean(image, region.X, region.Y, region.W, region.H);
        return MathF.Abs(r - rgb.R) <= tolerance && MathF.Abs(g - rgb.G) <= tolerance && MathF.Abs(b - rgb.B) <= tolerance;
    }

    /// <summary>The mean difference of two pictures of one size, per channel 0..255.</summary>
    public static float Difference(ImageResult a, ImageResult b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return 255f;
        long sum = 0;
        for (int i = 0; i < a.Data.Length; i++)
            if ((i & 3) != 3) sum += Math.Abs(a.Data[i] - b.Data[i]);
        return sum / (a.Data.Length * 0.75f);
    }

    /// <summary>
    /// How far the scene slid on screen from <paramref name="before"/> to <paramref name="after"/>, in
    /// window pixels: the shift that best lays the middle of one picture over the other.
    /// </summary>
    public static (int X, int Y) Shift(ImageResult before, ImageResult after)
    {
        const int Cell = 4, Reach = 24;
        var a = Grey(before, Cell);
        var b = Grey(after, Cell);
        int w = before.Width / Cell, h = before.Height / Cell;
        // The middle third across, clear of the HUD along the top and bottom edges: a camera that moves
        // over the ground in perspective spreads it out from a point above the screen, so only round the
        // middle does the ground slide one way as a whole.
        int x0 = Math.Max(Reach, w / 3), x1 = Math.Min(w - Reach, w - w / 3), y0 = Math.Max(Reach, h / 8), y1 = Math.Min(h - Reach, h * 7 / 10);
        double best = double.MaxValue;
        (int X, int Y) shift = (0, 0);
        for (int dy = -Reach; dy <= Reach; dy++)
            for (int dx = -Reach; dx <= Reach; dx++)
            {
                double sum = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        float d = a[y * w + x] - b[(y + dy) * w + x + dx];
                        sum += d * d;
                    }
                if (sum < best)
                {
                    best = sum;
                    shift = (dx * Cell, dy * Cell);
                }
            }
        return shift;
    }

    // The picture's brightness averaged over square cells.
    private static float[] Grey(ImageResult image, int cell)
    {
        int w = image.Width / cell, h = image.Height / cell;
        var grey = new float[w * h];
        for (int y = 0; y < h * cell; y++)
            for (int x = 0; x < w * cell; x++)
            {
                int at = (y * image.Width + x) * 4;
                grey[y / cell * w + x / cell] += (image.Data[at] * 0.3f + image.Data[at + 1] * 0.59f + image.Data[at + 2] * 0.11f) / (cell * cell);
            }
        return grey;
    }

    /// <summary>
    /// The bounding boxes (x, y, width, height) of the separate patches of the HUD's dark panels along
    /// the top fifth and the bottom quarter of the picture (the price labels standing in the scene come
    /// and go in between), each covering at least <paramref name="minimumShare"/> of the picture;
    /// panels that ran into each other would show as one patch.
    /// </summary>
    public static List<(int X, int Y, int W, int H)> DarkPanels(ImageResult image, float minimumShare = 0.002f)
    {
        const int Cell = 4;
        int w = image.Width / Cell, h = image.Height / Cell;
        var dark = new bool[w * h];
        for (int cy = 0; cy < h; cy++)
            for (int cx = 0; cx < w; cx++)
            {
                var (r, g, b) = Mean(image, cx * Cell, cy * Cell, Cell, Cell);
                // The HUD's panels are see-through dark grey over grass, road or water.
                dark[cy * w + cx] = MathF.Max(r, MathF.Max(g, b)) < 95f && b <= g + 30f;
            }
        var panels = new List<(int, int, int, int)>();
        var seen = new bool[w * h];
        var stack = new Stack<int>();
        for (int start = 0; start < dark.Length; start++)
        {
            if (!dark[start] || seen[start]) continue;
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, cells = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int at = stack.Pop(), x = at % w, y = at / w;
                cells++;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                foreach (int next in (ReadOnlySpan<int>)[x > 0 ? at - 1 : -1, x < w - 1 ? at + 1 : -1, y > 0 ? at - w : -1, y < h - 1 ? at + w : -1])
                {
                    if (next < 0 || !dark[next] || seen[next]) continue;
                    seen[next] = true;
                    stack.Push(next);
                }
            }
            bool edge = y1 < h / 5 || y0 > h * 3 / 4;
            if (edge && cells >= minimumShare * w * h) panels.Add((x0 * Cell, y0 * Cell, (x1 - x0 + 1) * Cell, (y1 - y0 + 1) * Cell));
        }
        return panels;
    }
}
