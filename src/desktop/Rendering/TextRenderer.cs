using System.Numerics;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Lays out and draws text with a TrueType font (DejaVu Sans and its bold face when the system has
/// them, raylib's own font otherwise) on screen or on any plane in 3D, one glyph quad at a time so
/// no string is converted per frame. Rasterising may run on any thread; the rest on the main
/// thread, after the window opened.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Rasterised large and mipmapped, so both big titles and small labels stay smooth.
    private const int BaseSize = 64;
    // Wide enough round each glyph for its rim (RimRadius) without reaching a neighbour's.
    private const int Padding = 6;

    // The rim of light text, in atlas pixels at BaseSize: about 7 % of the text's size.
    private const int RimRadius = 4;

    private sealed class Face
    {
        public Font Font;
        public bool Owned;
        public int[] GlyphOf = [];

        // The atlas with every glyph grown by RimRadius: one draw of it in a dark colour is the rim.
        public Texture2D Rim;
    }

    private readonly Face _regular, _bold;

    /// <summary>Uploads faces rasterised by <see cref="Rasterize"/> (any thread) as textures; main thread, window open.</summary>
    public TextRenderer(RasterFonts fonts)
    {
        _regular = Upload(fonts.Regular);
        _bold = fonts.Bold is null ? _regular : Upload(fonts.Bold);
    }

    /// <summary>Glyphs of the system faces drawn into atlas images in memory, before any window exists.</summary>
    public sealed class RasterFonts
    {
        internal RasterFace? Regular, Bold;
    }

    internal sealed class RasterFace
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
        public Image RimAtlas;
    }

    /// <summary>
    /// The CPU half of loading the faces (what raylib's LoadFontEx does before it makes a texture),
    /// so it can run on a worker while the window opens. Missing files give no face.
    /// </summary>
    public static RasterFonts Rasterize()
    {
        var fonts = new RasterFonts { Regular = RasterizeFace(RegularPath) };
        fonts.Bold = RasterizeFace(BoldPath);
        return fonts;
    }

    private static RasterFace? RasterizeFace(string path)
    {
        if (!System.IO.File.Exists(path)) return null;
        byte[] data = System.IO.File.ReadAllBytes(path);
        var codepoints = Codepoints();
        var face = new RasterFace { Count = codepoints.Length };
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            face.Glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        if (face.Glyphs == null) return null;
        Rectangle* recs = null;
        face.Atlas = Raylib.GenImageFontAtlas(face.Glyphs, &recs, face.Count, BaseSize, Padding, 0);
        face.Recs = recs;
        var rim = Raylib.ImageCopy(face.Atlas);
        GrowAlpha(rim, RimRadius);
        // Mipmaps made here on the CPU: made by the driver after upload they hold up the main thread.
        var atlas = face.Atlas;
        Raylib.ImageMipmaps(&atlas);
        face.Atlas = atlas;
        Raylib.ImageMipmaps(&rim);
        face.RimAtlas = rim;
        return face;
    }

    /// <summary>
    /// Grows the alpha of a grey-and-alpha atlas by <paramref name="radius"/> pixels each way: a square
    /// maximum, done as a pass along rows and one along columns.
    /// </summary>
    private static void GrowAlpha(Image image, int radius)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null) return;
        int w = image.Width, h = image.Height;
        byte* data = (byte*)image.Data;
        var row = new byte[Math.Max(w, h)];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) row[x] = data[(y * w + x) * 2 + 1];
            for (int x = 0; x < w; x++)
            {
                byte m = 0;
                for (int k = Math.Max(0, x - radius), end = Math.Min(w - 1, x + radius); k <= end; k++) m = Math.Max(m, row[k]);
                data[(y * w + x) * 2 + 1] = m;
            }
        }
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) row[y] = data[(y * w + x) * 2 + 1];
            for (int y = 0; y < h; y++)
            {
                byte m = 0;
                for (int k = Math.Max(0, y - radius), end = Math.Min(h - 1, y + radius); k <= end; k++) m = Math.Max(m, row[k]);
                data[(y * w + x) * 2 + 1] = m;
            }
        }
    }

    /// <summary>True when a TrueType face was found; false when raylib's default font stands in.</summary>
    public bool HasTrueType => _regular.Owned;

    /// <summary>Width and line height of <paramref name="text"/> at <paramref name="size"/> (the line height).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var face = bold ? _bold : _regular;
        float scale = size / face.Font.BaseSize;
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
            line += Advance(face, ch) * scale;
        }
        return new Vector2(MathF.Max(width, line), lines * size);
    }

    /// <summary>
    /// Light text gets a dark rim, so it reads over anything the scene puts behind it (road dashes,
    /// sky, sand); dark text is meant for light panels and is drawn plain.
    /// </summary>
    public static bool NeedsOutline(Raylib_cs.Color color) => color.A > 0 && 0.299f * color.R + 0.587f * color.G + 0.114f * color.B > 140f;

    private static Raylib_cs.Color RimColour(Raylib_cs.Color color) => new((byte)20, (byte)22, (byte)30, (byte)(color.A * 0.8f));

    /// <summary><see cref="Draw"/> with a dark rim under light text (see <see cref="NeedsOutline"/>).</summary>
    public void DrawReadable(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Raylib_cs.Color color)
    {
        var face = bold ? _bold : _regular;
        // One draw of the grown glyphs, a little low as well: a slight drop shadow reads as depth.
        if (NeedsOutline(color) && face.Rim.Id != 0)
            DrawGlyphs(face, face.Rim, text, topLeft + new Vector2(0f, MathF.Max(1f, size * 0.025f)), size, RimColour(color));
        DrawGlyphs(face, face.Font.Texture, text, topLeft, size, color);
    }

    /// <summary><see cref="Draw3D"/> with a dark rim under light text.</summary>
    public void Draw3DReadable(ReadOnlySpan<char> text, Vector3 topLeft, Vector3 right, Vector3 up, float size, bool bold, Raylib_cs.Color color)
    {
        var face = bold ? _bold : _regular;
        if (NeedsOutline(color) && face.Rim.Id != 0) Draw3DGlyphs(face, face.Rim, text, topLeft, right, up, size, RimColour(color));
        Draw3DGlyphs(face, face.Font.Texture, text, topLeft, right, up, size, color);
    }

    /// <summary>Draws on screen with the top-left corner of the text at <paramref name="topLeft"/> (2D mode).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Raylib_cs.Color color)
    {
        var face = bold ? _bold : _regular;
        DrawGlyphs(face, face.Font.Texture, text, topLeft, size, color);
    }

    // The glyph quads of the face, sampled from its atlas or from the same places in its rim atlas.
    private static void DrawGlyphs(Face face, Texture2D atlas, ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        var font = face.Font;
        float scale = size / font.BaseSize;
        float x = topLeft.X, y = topLeft.Y;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                x = topLeft.X;
                y += size;
                continue;
            }
            int g = GlyphIndex(face, ch);
            var info = font.Glyphs[g];
            var rec = font.Recs[g];
            if (ch != ' ')
            {
                float pad = font.GlyphPadding;
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(atlas, src, dst, Vector2.Zero, 0f, color);
            }
            x += (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * scale;
        }
    }

    /// <summary>
    /// Draws in 3D (drawing space) on the plane spanned by <paramref name="right"/> and <paramref name="up"/>
    /// (unit vectors), with the text's top-left corner at <paramref name="topLeft"/>; lengths in world units.
    /// </summary>
    public void Draw3D(ReadOnlySpan<char> text, Vector3 topLeft, Vector3 right, Vector3 up, float size, bool bold, Raylib_cs.Color color)
    {
        var face = bold ? _bold : _regular;
        Draw3DGlyphs(face, face.Font.Texture, text, topLeft, right, up, size, color);
    }

    private static void Draw3DGlyphs(Face face, Texture2D atlas, ReadOnlySpan<char> text, Vector3 topLeft, Vector3 right, Vector3 up, float size, Raylib_cs.Color color)
    {
        var font = face.Font;
        float scale = size / font.BaseSize;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float x = 0f, y = 0f;
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                x = 0f;
                y += size;
                continue;
            }
            int g = GlyphIndex(face, ch);
            var info = font.Glyphs[g];
            var rec = font.Recs[g];
            if (ch != ' ')
            {
                float pad = font.GlyphPadding;
                float x0 = x + (info.OffsetX - pad) * scale, y0 = y + (info.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale, y1 = y0 + (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Vertex(topLeft, right, up, x0, y0, u0, v0);
                Vertex(topLeft, right, up, x0, y1, u0, v1);
                Vertex(topLeft, right, up, x1, y1, u1, v1);
                Vertex(topLeft, right, up, x1, y0, u1, v0);
            }
            x += (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 origin, Vector3 right, Vector3 up, float x, float y, float u, float v)
    {
        var p = origin + right * x - up * y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Advance(Face face, char ch)
    {
        int g = GlyphIndex(face, ch);
        var info = face.Font.Glyphs[g];
        return info.AdvanceX != 0 ? info.AdvanceX : face.Font.Recs[g].Width;
    }

    // A table lookup instead of raylib's linear search through the glyphs, for every character drawn.
    private static int GlyphIndex(Face face, char ch)
    {
        var table = face.GlyphOf;
        if (ch < table.Length) return table[ch];
        return Raylib.GetGlyphIndex(face.Font, ch);
    }

    private static Face Upload(RasterFace? raster)
    {
        var face = new Face();
        if (raster is not null && raster.Atlas.Data != null)
        {
            var texture = Raylib.LoadTextureFromImage(raster.Atlas);
            Raylib.UnloadImage(raster.Atlas);
            raster.Atlas = default;
            if (raster.RimAtlas.Data != null)
            {
                face.Rim = Raylib.LoadTextureFromImage(raster.RimAtlas);
                Raylib.UnloadImage(raster.RimAtlas);
                raster.RimAtlas = default;
                Raylib.SetTextureFilter(face.Rim, face.Rim.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            }
            Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            face.Font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = raster.Count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = raster.Recs,
                Glyphs = raster.Glyphs,
            };
            face.Owned = texture.Id != 0;
        }
        if (!face.Owned) face.Font = Raylib.GetFontDefault();
        int max = 0;
        for (int i = 0; i < face.Font.GlyphCount; i++) max = Math.Max(max, face.Font.Glyphs[i].Value);
        face.GlyphOf = new int[Math.Min(max + 1, 0x2200)];
        int fallback = Raylib.GetGlyphIndex(face.Font, '?');
        Array.Fill(face.GlyphOf, fallback);
        for (int i = 0; i < face.Font.GlyphCount; i++)
        {
            int v = face.Font.Glyphs[i].Value;
            if (v >= 0 && v < face.GlyphOf.Length) face.GlyphOf[v] = i;
        }
        return face;
    }

    // Printable ASCII and Latin-1, plus the few symbols the game's texts use.
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605, 0x2212]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_bold != _regular && _bold.Owned) Raylib.UnloadFont(_bold.Font);
        if (_regular.Owned) Raylib.UnloadFont(_regular.Font);
        if (_bold != _regular && _bold.Rim.Id != 0) Raylib.UnloadTexture(_bold.Rim);
        if (_regular.Rim.Id != 0) Raylib.UnloadTexture(_regular.Rim);
    }
}
