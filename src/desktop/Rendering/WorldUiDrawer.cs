/*
 * Turns world-space canvas items into 3D geometry, taking each position from the item's own
 * WorldCorner mapping of the unit square. Draw walks the list in order, passes over items not
 * marked as world, and sends images and text down separate paths. An image becomes either a fan of
 * triangles around its centre or two triangles, both emitted through Corner. Text is measured,
 * placed in the rectangle and handed to the shared TextRenderer. The texture cache and text
 * renderer are supplied by the caller and not disposed here.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Draws the items of world-space canvases in 3D on their canvas planes: images as quads or pies
/// (fills shrink the quad; round shapes become ellipses) and text laid along the canvas's x axis.
/// Main thread, inside the 3D pass with depth writes off.
/// </summary>
public sealed class WorldUiDrawer
{
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;

    public WorldUiDrawer(TextureCache textures, TextRenderer text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(List<UIDrawItem> items)
    {
        // By reference: an item is a large struct.
        var span = CollectionsMarshal.AsSpan(items);
        // The span views the list's own storage, so the list must not grow or shrink until this
        // loop ends.
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var item = ref span[i];
            if (!item.IsWorld) continue;
            if (item.Kind == UIDrawKind.Image) DrawImage(item);
            else if (item.Kind == UIDrawKind.Text) DrawText(item);
        }
    }

    private void DrawImage(in UIDrawItem item)
    {
        float fill = item.FillAmount;
        if (fill <= 0f) return;
        var color = RlDraw.ToRaylib(item.Color);
        var sprite = _textures.File(item.Sprite);
        Rlgl.SetTexture(sprite?.Id ?? _textures.White);
        Rlgl.Begin(DrawMode.Triangles);
        RlDraw.Colour(color);
        bool round = item.Shape == ImageShape.Circle;
        // A full radial fill on a non-round image needs no fan and takes the plain quad below.
        if (item.FillMethod == FillMethod.Radial360 && fill < 1f || round)
        {
            // Canvas v grows upwards, so clockwise on screen is decreasing angle here.
            float start = item.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
            float sweep = item.FillMethod == FillMethod.Radial360 ? 360f * fill : 360f;
            // The loop below adds sweep to from, so a clockwise fill starts at its far end and
            // both directions keep one winding. Origin 2, clockwise, fill 0.25: start 90, sweep
            // 90, from 0, giving the upper right quarter.
            float from = item.FillClockwise ? start - sweep : start;
            // One triangle per 6 degrees at most, so a full circle takes 60; the floor of 3 covers
            // small sweeps.
            int steps = Math.Max(3, (int)MathF.Ceiling(sweep / 6f));
            var prev = EdgeUv(round, from);
            for (int k = 1; k <= steps; k++)
            {
                var next = EdgeUv(round, from + sweep * k / steps);
                Corner(item, 0.5f, 0.5f);
                Corner(item, prev.X, prev.Y);
                Corner(item, next.X, next.Y);
                prev = next;
            }
        }
        else
        {
            float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
            if (fill < 1f && item.FillMethod == FillMethod.Horizontal)
            {
                if (item.FillOrigin == 1) u0 = 1f - fill; else u1 = fill;
            }
            else if (fill < 1f && item.FillMethod == FillMethod.Vertical)
            {
                // With v growing upwards, origin 1 keeps the top: fill 0.25 leaves v from 0.75 to
                // 1.
                if (item.FillOrigin == 1) v0 = 1f - fill; else v1 = fill;
            }
            Corner(item, u0, v0);
            Corner(item, u1, v0);
            Corner(item, u1, v1);
            Corner(item, u0, v0);
            Corner(item, u1, v1);
            Corner(item, u0, v1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgeUv(bool round, float deg)
    {
        float a = deg * MathF.PI / 180f;
        float x = MathF.Cos(a), y = MathF.Sin(a);
        if (!round)
        {
            // Stretches the direction until its longer axis reaches 1, the square's edge: at 45
            // degrees 0.707 times 1.414 gives corner (1, 1). The threshold avoids dividing by a
            // near-zero axis.
            float t = MathF.Min(MathF.Abs(x) > 1e-6f ? 1f / MathF.Abs(x) : float.MaxValue, MathF.Abs(y) > 1e-6f ? 1f / MathF.Abs(y) : float.MaxValue);
            x *= t;
            y *= t;
        }
        return new Vector2(0.5f + 0.5f * x, 0.5f + 0.5f * y);
    }

    // Sprite rows run top down while canvas v runs bottom up.
    private static void Corner(in UIDrawItem item, float u, float v) =>
        RlDraw.Vertex(Space.ToDraw(item.WorldCorner(u, v)), u, 1f - v);

    private void DrawText(in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0f) return;
        var origin = item.WorldCorner(0f, 0f);
        var alongU = item.WorldCorner(1f, 0f) - origin;
        var alongV = item.WorldCorner(0f, 1f) - origin;
        float width = alongU.Length(), height = alongV.Length();
        // A collapsed rectangle has no direction to normalise, and dividing by its length would
        // spoil the axes.
        if (width < 1e-6f || height < 1e-6f) return;
        var right = alongU / width;
        var up = alongV / height;
        var size = _text.Measure(item.Text, item.FontSize, item.Bold);
        float x = item.Alignment switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => width - size.X,
            _ => (width - size.X) * 0.5f,
        };
        // Height of the text's top above the bottom edge, centring it vertically: height 2 and
        // text 1 give 1.5, leaving 0.5 on both sides.
        float top = (height + size.Y) * 0.5f;
        var topLeft = origin + right * x + up * top;
        _text.Draw3D(item.Text, Space.ToDraw(topLeft), Space.ToDraw(right), Space.ToDraw(up), item.FontSize, item.Bold, RlDraw.ToRaylib(item.Color));
    }
}
