using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Draws the items of the UI model (<see cref="UILayout.Collect"/>) in their order, on the screen or on
/// world-space canvases, through one path: each image's filled part (a sub-rect, or a pie for radial
/// fills and round shapes) is worked out once in the item's unit square and emitted on either surface.
/// Images may be plain, rounded, round, with sprites; text labels; the joystick's base and knob. Main thread.
/// </summary>
public sealed class UiRenderer
{
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;

    public UiRenderer(TextureCache textures, TextRenderer text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>The screen items, in 2D mode after the scene; each is clipped to its scroll view.</summary>
    public void DrawScreen(List<UIDrawItem> items)
    {
        // Window y runs down, which turns every triangle round.
        Rlgl.DisableBackfaceCulling();
        Draw(items, world: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The items of world-space canvases, on their canvas planes: inside the 3D pass, with depth writes and culling off.</summary>
    /// <remarks><paramref name="onTop"/> picks the items of canvases drawn over the scene's shapes, or the rest.</remarks>
    public void DrawWorld(List<UIDrawItem> items, bool onTop = false) => Draw(items, world: true, onTop);

    private void Draw(List<UIDrawItem> items, bool world, bool onTop = false)
    {
        // By reference: an item is a large struct.
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var item = ref span[i];
            if (item.IsWorld != world || (world && item.OnTop != onTop)) continue;
            PassTimer.Enter(item.Kind == UIDrawKind.Text ? RenderPass.Text : RenderPass.Ui);
            switch (item.Kind)
            {
                case UIDrawKind.Image: DrawImage(item, world); break;
                case UIDrawKind.Text: DrawText(item, world); break;
                case UIDrawKind.JoystickBase:
                case UIDrawKind.JoystickKnob: if (!world) DrawStick(item); break;
                case UIDrawKind.FocusRing: if (!world) DrawFocusRing(item); break;
            }
        }
        PassTimer.Leave();
    }

    private void DrawImage(in UIDrawItem item, bool world)
    {
        float fill = item.FillAmount;
        var rect = item.Rect;
        if (fill <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var color = RlDraw.ToRaylib(item.Color);
        var sprite = _textures.File(item.Sprite);
        bool radial = item.FillMethod == FillMethod.Radial360 && fill < 1f;
        bool round = item.Shape == ImageShape.Circle;
        var part = radial ? UnitPart.Whole : UnitPart.Filled(item);

        if (!world && !radial && sprite is null && item.Shape == ImageShape.RoundedRect)
        {
            // raylib's own rounded rectangle, drawn whole and cut to the filled part.
            BeginClip(item, part.IsWhole ? null : part.On(rect));
            float roundness = Math.Clamp(2f * item.CornerRadius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(Rec(rect), roundness, 12, color);
            EndClip(item, !part.IsWhole);
            return;
        }

        // On screen a circle is drawn whole and cut to its filled part; a canvas plane has no scissor.
        bool cut = !world && round && !part.IsWhole;
        if (!world) BeginClip(item, cut ? part.On(rect) : null);
        Rlgl.SetTexture(sprite?.Id ?? _textures.White);
        Rlgl.Begin(DrawMode.Triangles);
        RlDraw.Colour(color);
        if (radial || round)
        {
            // Angles run clockwise on screen from +u; the origins are right, top, left and bottom.
            float start = item.FillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
            float sweep = radial ? 360f * fill : 360f;
            Fan(item, world, round, item.FillClockwise ? start : start - sweep, sweep);
        }
        else
        {
            Corner(item, world, part.U0, part.V0);
            Corner(item, world, part.U1, part.V0);
            Corner(item, world, part.U1, part.V1);
            Corner(item, world, part.U0, part.V0);
            Corner(item, world, part.U1, part.V1);
            Corner(item, world, part.U0, part.V1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (!world) EndClip(item, cut);
    }

    /// <summary>A pie from <paramref name="startDeg"/> over <paramref name="sweepDeg"/> degrees, to the ellipse of a round shape or the square's edge otherwise.</summary>
    private static void Fan(in UIDrawItem item, bool world, bool round, float startDeg, float sweepDeg)
    {
        int steps = Math.Max(3, (int)MathF.Ceiling(sweepDeg / 5f));
        var prev = Edge(round, startDeg);
        for (int k = 1; k <= steps; k++)
        {
            var next = Edge(round, startDeg + sweepDeg * k / steps);
            Corner(item, world, 0.5f, 0.5f);
            Corner(item, world, prev.X, prev.Y);
            Corner(item, world, next.X, next.Y);
            prev = next;
        }
    }

    private static Vector2 Edge(bool round, float deg)
    {
        float a = deg * MathF.PI / 180f;
        float x = MathF.Cos(a), y = MathF.Sin(a);
        if (!round)
        {
            float t = MathF.Min(MathF.Abs(x) > 1e-6f ? 1f / MathF.Abs(x) : float.MaxValue, MathF.Abs(y) > 1e-6f ? 1f / MathF.Abs(y) : float.MaxValue);
            x *= t;
            y *= t;
        }
        return new Vector2(0.5f + 0.5f * x, 0.5f + 0.5f * y);
    }

    /// <summary>
    /// One vertex at (u, v) of the item's unit square, v running down as sprite rows do: window pixels
    /// on screen; on a canvas plane, whose v runs up, the mirrored corner.
    /// </summary>
    private static void Corner(in UIDrawItem item, bool world, float u, float v)
    {
        if (world)
        {
            RlDraw.Vertex(Space.ToDraw(item.WorldCorner(u, 1f - v)), u, v);
            return;
        }
        var r = item.Rect;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(r.X + u * r.Width, r.Y + v * r.Height);
    }

    private void DrawText(in UIDrawItem item, bool world)
    {
        if (item.Text.IsEmpty || item.FontSize <= 0f) return;
        var text = item.Text.Span;
        var size = _text.Measure(text, item.FontSize, item.Bold);
        var color = RlDraw.ToRaylib(item.Color);
        if (!world)
        {
            var r = item.Rect;
            float x = r.X + AlignedX(item.Alignment, r.Width, size.X);
            float y = r.Y + (r.Height - size.Y) * 0.5f;
            BeginClip(item, null);
            _text.DrawReadable(text, new Vector2(MathF.Round(x), MathF.Round(y)), item.FontSize, item.Bold, color);
            EndClip(item, false);
            return;
        }
        var origin = item.WorldCorner(0f, 0f);
        var alongU = item.WorldCorner(1f, 0f) - origin;
        var alongV = item.WorldCorner(0f, 1f) - origin;
        float width = alongU.Length(), height = alongV.Length();
        if (width < 1e-6f || height < 1e-6f) return;
        var right = alongU / width;
        var up = alongV / height;
        var topLeft = origin + right * AlignedX(item.Alignment, width, size.X) + up * ((height + size.Y) * 0.5f);
        _text.Draw3DReadable(text, Space.ToDraw(topLeft), Space.ToDraw(right), Space.ToDraw(up), item.FontSize, item.Bold, color);
    }

    private static float AlignedX(TextAlign alignment, float width, float textWidth) => alignment switch
    {
        TextAlign.Left => 0f,
        TextAlign.Right => width - textWidth,
        _ => (width - textWidth) * 0.5f,
    };

    // A thick ring in the item's colour: the highlight of the keys and the pad.
    private static void DrawFocusRing(in UIDrawItem item)
    {
        var rect = item.Rect;
        float thick = Math.Clamp(MathF.Min(rect.Width, rect.Height) * 0.06f, 3f, 8f);
        float roundness = Math.Clamp(2f * item.CornerRadius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
        BeginClip(item, null);
        Raylib.DrawRectangleRoundedLinesEx(Rec(rect), roundness, 12, thick, RlDraw.ToRaylib(item.Color));
        EndClip(item, false);
    }

    private static void DrawStick(in UIDrawItem item)
    {
        var c = item.Rect.Center;
        float r = item.Rect.Width * 0.5f;
        var color = RlDraw.ToRaylib(item.Color);
        Raylib.DrawCircleV(c, r, color);
        if (item.Kind == UIDrawKind.JoystickBase)
            Raylib.DrawRing(c, MathF.Max(0f, r - MathF.Max(2f, r * 0.04f)), r, 0f, 360f, 64, RlDraw.WithAlpha(color, 1.8f));
    }

    /// <summary>Limits drawing to the item's scroll view and, when given, to <paramref name="part"/> (window pixels).</summary>
    private static void BeginClip(in UIDrawItem item, Rect? part)
    {
        if (!item.HasClip && part is null) return;
        Rect r = part ?? item.Clip;
        if (item.HasClip && part is { } p) r = p.Intersect(item.Clip);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void EndClip(in UIDrawItem item, bool part)
    {
        if (item.HasClip || part) Raylib.EndScissorMode();
    }

    private static Rectangle Rec(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
