using System.Numerics;

namespace Roadsmith.Desktop.Rendering;

/// <summary>Small conversions and immediate-mode helpers shared by the drawing code. Main thread.</summary>
public static class RlDraw
{
    public static Raylib_cs.Color ToRaylib(Platform.Core.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color WithAlpha(Raylib_cs.Color c, float alpha) => new(c.R, c.G, c.B, Byte(c.A / 255f * alpha));

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>One vertex of an immediate-mode triangle or quad, in drawing space.</summary>
    public static void Vertex(Vector3 p, float u, float v)
    {
        Raylib_cs.Rlgl.TexCoord2f(u, v);
        Raylib_cs.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public static void Colour(Raylib_cs.Color c) => Raylib_cs.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
}
