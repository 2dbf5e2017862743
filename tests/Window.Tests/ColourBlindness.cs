using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>
/// How a picture looks to a player with protanopia or deuteranopia: each pixel's linear RGB through the
/// full-severity matrix of Machado, Oliveira and Fernandes (2009), back to sRGB. For tests that check a
/// cue does not rest on telling red from green.
/// </summary>
public static class ColourBlindness
{
    public enum Kind { Protanopia, Deuteranopia }

    private static readonly float[,] Protan =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    private static readonly float[,] Deutan =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    /// <summary>A copy of the RGBA picture as seen with <paramref name="kind"/>; alpha is kept.</summary>
    public static ImageResult Simulate(ImageResult image, Kind kind)
    {
        var m = kind == Kind.Protanopia ? Protan : Deutan;
        var data = (byte[])image.Data.Clone();
        for (int i = 0; i < data.Length; i += 4)
        {
            float r = ToLinear(data[i]), g = ToLinear(data[i + 1]), b = ToLinear(data[i + 2]);
            data[i] = ToSrgb(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b);
            data[i + 1] = ToSrgb(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b);
            data[i + 2] = ToSrgb(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b);
        }
        return new ImageResult { Width = image.Width, Height = image.Height, Comp = image.Comp, SourceComp = image.SourceComp, Data = data };
    }

    private static float ToLinear(byte v)
    {
        float c = v / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static byte ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        float s = c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
        return (byte)Math.Clamp(MathF.Round(s * 255f), 0f, 255f);
    }
}
