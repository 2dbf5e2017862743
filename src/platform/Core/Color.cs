/*
 * Holds a colour as four floats and converts it to and from packed 8-bit integers and hex text.
 * Components are stored unclamped; packing limits them, and ToHex gets the same limits by going
 * through ToRgba32. The packed integer has red lowest, while the number TryParseHex reads has red
 * highest, so the two can't be interchanged.
 */
using System.Globalization;

namespace Roadsmith.Platform.Core;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Packs to 8-bit RGBA, red in the lowest byte (the byte order of an RGBA texel).</summary>
    public uint ToRgba32()
    {
        // Clamping keeps an out-of-range component from spilling into the neighbouring byte: 0.5
        // gives 128, 1.2 gives 306 and then 255.
        static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return Byte(R) | (Byte(G) << 8) | (Byte(B) << 16) | (Byte(A) << 24);
    }

    public static Color FromRgba32(uint rgba) =>
        new((rgba & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, (rgba >> 24) / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so a full alpha byte is appended: #FF8000 becomes FF8000FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        uint p = ToRgba32();
        // Alpha is written even when opaque: white gives #FFFFFFFF.
        return $"#{p & 0xFF:X2}{(p >> 8) & 0xFF:X2}{(p >> 16) & 0xFF:X2}{p >> 24:X2}";
    }
}
