using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// How wide the game's faces set a text, without a window: the glyph advances of the faces
/// <see cref="TextRenderer"/> draws with, for tools (the content check) that must know whether a text
/// fits its panel. Measures exactly as <see cref="TextRenderer.Measure"/> does. Any thread.
/// </summary>
public sealed unsafe class TextMetrics
{
    private const int BaseSize = 64;

    private readonly float[] _regular, _bold;

    private TextMetrics(float[] regular, float[] bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The metrics of the system's faces; null when the regular face is not installed (raylib's own font then stands in, which cannot be measured without a window).</summary>
    public static TextMetrics? Load()
    {
        var regular = Advances(TextRenderer.RegularPath);
        if (regular is null) return null;
        return new TextMetrics(regular, Advances(TextRenderer.BoldPath) ?? regular);
    }

    /// <summary>Width and height of <paramref name="text"/> at letter height <paramref name="size"/>: the widest line, and one <paramref name="size"/> per line.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var advances = bold ? _bold : _regular;
        float scale = size / BaseSize;
        float width = 0f, line = 0f;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }
            line += (ch < advances.Length ? advances[ch] : advances['?']) * scale;
        }
        return new Vector2(MathF.Max(width, line), lines * size);
    }

    private static float[]? Advances(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] data = File.ReadAllBytes(path);
        var codepoints = TextRenderer.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int max = codepoints.Max();
        var advances = new float[max + 1];
        for (int i = 0; i < codepoints.Length; i++) advances[glyphs[i].Value] = glyphs[i].AdvanceX;
        // A character the faces lack is drawn as '?', so it is measured as one.
        for (int i = 0; i < advances.Length; i++)
            if (advances[i] == 0f) advances[i] = advances['?'];
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return advances;
    }
}
