using System.Numerics;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// The triangles of each <see cref="ZoneIcon"/>, in the unit square of its sprite (x right, y forward,
/// -1..1), made once from rectangles, discs, bands and triangles. The shapes differ in outline and in
/// how much of the square they fill, so they stay apart where colours do not. Any thread after start.
/// </summary>
public static class ZoneIconShapes
{
    private static readonly Vector2[][] Shapes = Build();

    /// <summary>The icon's corners, three to a triangle; empty for <see cref="ZoneIcon.None"/>.</summary>
    public static ReadOnlySpan<Vector2> Of(ZoneIcon icon)
    {
        int i = (int)icon;
        return i >= 0 && i < Shapes.Length ? Shapes[i] : [];
    }

    private static Vector2[][] Build()
    {
        var all = new Vector2[Enum.GetValues<ZoneIcon>().Length][];
        all[(int)ZoneIcon.None] = [];
        all[(int)ZoneIcon.Pile] = Make(s =>
        {
            s.Rect(-0.56f, -0.5f, -0.04f, -0.06f);
            s.Rect(0.04f, -0.5f, 0.56f, -0.06f);
            s.Rect(-0.26f, 0.02f, 0.26f, 0.46f);
        });
        all[(int)ZoneIcon.Shelf] = Make(s =>
        {
            s.Rect(-0.56f, -0.56f, -0.42f, 0.56f);
            s.Rect(0.42f, -0.56f, 0.56f, 0.56f);
            s.Rect(-0.42f, -0.44f, 0.42f, -0.3f);
            s.Rect(-0.42f, -0.07f, 0.42f, 0.07f);
            s.Rect(-0.42f, 0.3f, 0.42f, 0.44f);
        });
        all[(int)ZoneIcon.Bin] = Make(s =>
        {
            // A can of three slats under a lid.
            s.Rect(-0.44f, -0.56f, -0.2f, 0.24f);
            s.Rect(-0.11f, -0.56f, 0.11f, 0.24f);
            s.Rect(0.2f, -0.56f, 0.44f, 0.24f);
            s.Rect(-0.54f, 0.32f, 0.54f, 0.44f);
            s.Rect(-0.14f, 0.44f, 0.14f, 0.56f);
        });
        all[(int)ZoneIcon.UpgradePad] = Make(s =>
        {
            s.Triangle(new(-0.56f, -0.02f), new(0.56f, -0.02f), new(0f, 0.6f));
            s.Rect(-0.2f, -0.6f, 0.2f, 0f);
        });
        all[(int)ZoneIcon.PaverShop] = Make(s =>
        {
            s.Rect(-0.3f, -0.11f, 0.3f, 0.11f);
            s.Triangle(new(-0.3f, -0.36f), new(-0.3f, 0.36f), new(-0.64f, 0f));
            s.Triangle(new(0.3f, 0.36f), new(0.3f, -0.36f), new(0.64f, 0f));
        });
        all[(int)ZoneIcon.BuyZone] = Make(s =>
        {
            // The body round a keyhole, under its shackle.
            s.Rect(-0.42f, -0.56f, -0.08f, 0.08f);
            s.Rect(0.08f, -0.56f, 0.42f, 0.08f);
            s.Rect(-0.08f, -0.56f, 0.08f, -0.38f);
            s.Rect(-0.08f, -0.1f, 0.08f, 0.08f);
            s.Band(new(0f, 0.08f), 0.2f, 0.33f, 0f, MathF.PI);
        });
        all[(int)ZoneIcon.GradualZone] = Make(s =>
        {
            s.Rect(-0.56f, -0.5f, -0.24f, -0.18f);
            s.Rect(-0.16f, -0.5f, 0.16f, 0.08f);
            s.Rect(0.24f, -0.5f, 0.56f, 0.44f);
        });
        all[(int)ZoneIcon.HireZone] = Make(s =>
        {
            s.Disc(new(0f, 0.3f), 0.22f);
            s.Quad(new(-0.46f, -0.56f), new(0.46f, -0.56f), new(0.3f, 0.02f), new(-0.3f, 0.02f));
        });
        return all;
    }

    private static Vector2[] Make(Action<Sketch> draw)
    {
        var s = new Sketch();
        draw(s);
        return s.Points.ToArray();
    }

    private sealed class Sketch
    {
        private const int Segments = 20;

        public readonly List<Vector2> Points = new();

        public void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            Points.Add(a);
            Points.Add(b);
            Points.Add(c);
        }

        // Corners in turn round the outline.
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Rect(float x0, float y0, float x1, float y1) => Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

        public void Disc(Vector2 centre, float radius)
        {
            for (int k = 0; k < Segments; k++)
                Triangle(centre, centre + At(k * MathF.Tau / Segments) * radius, centre + At((k + 1) * MathF.Tau / Segments) * radius);
        }

        // A band between two radii from angle a0 to a1 (radians, counter-clockwise from +x).
        public void Band(Vector2 centre, float inner, float outer, float a0, float a1)
        {
            for (int k = 0; k < Segments; k++)
            {
                var d0 = At(a0 + (a1 - a0) * k / Segments);
                var d1 = At(a0 + (a1 - a0) * (k + 1) / Segments);
                Quad(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner);
            }
        }

        private static Vector2 At(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));
    }
}
