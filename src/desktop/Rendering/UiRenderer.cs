using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Draws the screen items of the UI model (<see cref="UILayout.Collect"/>) in their order: images
/// (plain, rounded, round, with sprites and horizontal, vertical or radial fills), text labels and
/// the joystick's base and knob, each clipped to its scroll view. Main thread, in 2D mode.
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

    public void Draw(List<UIDrawItem> items)
    {
        // By reference: an item is a large struct.
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var item = ref span[i];
            if (item.IsWorld) continue;
            switch (item.Kind)
            {
                case UIDrawKind.Image: DrawImage(item); break;
                case UIDrawKind.Text: DrawText(item); break;
                case UIDrawKind.JoystickBase:
                case UIDrawKind.JoystickKnob: DrawStick(item); break;
            }
        }
    }

    private void DrawImage(in UIDrawItem item)
    {
        var rect = item.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = RlDraw.ToRaylib(item.Color);
        var sprite = _textures.File(item.Sprite);
        float fill = item.FillAmount;
        if (fill <= 0f) return;

        if (item.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            BeginClip(item, null);
            float start = item.FillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
            float sweep = 360f * fill;
            Fan(rect, item.Shape, item.FillClockwise ? start : start - sweep, sweep, color, sprite);
            EndClip(item, null);
            return;
        }

        Rect? part = null;
        if (fill < 1f && item.FillMethod == FillMethod.Horizontal)
            part = item.FillOrigin == 1 ? new Rect(rect.XMax - rect.Width * fill, rect.Y, rect.Width * fill, rect.Height) : rect with { Width = rect.Width * fill };
        else if (fill < 1f && item.FillMethod == FillMethod.Vertical)
            part = item.FillOrigin == 1 ? rect with { Height = rect.Height * fill } : new Rect(rect.X, rect.YMax - rect.Height * fill, rect.Width, rect.Height * fill);

        if (sprite is { } tex && item.Shape != ImageShape.Circle)
        {
            // The visible part of the rect shows the same part of the sprite.
            var shown = part ?? rect;
            var src = new Rectangle(
                (shown.X - rect.X) / rect.Width * tex.Width, (shown.Y - rect.Y) / rect.Height * tex.Height,
                shown.Width / rect.Width * tex.Width, shown.Height / rect.Height * tex.Height);
            BeginClip(item, null);
            Raylib.DrawTexturePro(tex, src, Rec(shown), Vector2.Zero, 0f, color);
            EndClip(item, null);
            return;
        }

        if (item.Shape == ImageShape.Rect && part is null)
        {
            BeginClip(item, null);
            Raylib.DrawRectangleRec(Rec(rect), color);
            EndClip(item, null);
            return;
        }
        if (item.Shape == ImageShape.Rect)
        {
            BeginClip(item, null);
            Raylib.DrawRectangleRec(Rec(part!.Value), color);
            EndClip(item, null);
            return;
        }
        // Round shapes are drawn whole and cut to the filled part.
        BeginClip(item, part);
        if (item.Shape == ImageShape.Circle) Fan(rect, ImageShape.Circle, 0f, 360f, color, sprite);
        else
        {
            float roundness = Math.Clamp(2f * item.CornerRadius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(Rec(rect), roundness, 12, color);
        }
        EndClip(item, part);
    }

    /// <summary>
    /// A pie from <paramref name="startDeg"/> over <paramref name="sweepDeg"/> degrees, clockwise on
    /// screen from +x, reaching the ellipse of a circle shape or the rect's edge otherwise.
    /// </summary>
    private static void Fan(Rect rect, ImageShape shape, float startDeg, float sweepDeg, Raylib_cs.Color color, Texture2D? sprite)
    {
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        int steps = Math.Max(3, (int)MathF.Ceiling(sweepDeg / 5f));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(sprite?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        RlDraw.Colour(color);
        var prev = Edge(c, hw, hh, shape, startDeg);
        for (int k = 1; k <= steps; k++)
        {
            var next = Edge(c, hw, hh, shape, startDeg + sweepDeg * k / steps);
            FanVertex(rect, c);
            FanVertex(rect, prev);
            FanVertex(rect, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector2 Edge(Vector2 c, float hw, float hh, ImageShape shape, float deg)
    {
        float a = deg * MathF.PI / 180f;
        float x = MathF.Cos(a), y = MathF.Sin(a);
        if (shape == ImageShape.Circle) return c + new Vector2(x * hw, y * hh);
        float t = MathF.Min(MathF.Abs(x) > 1e-6f ? hw / MathF.Abs(x) : float.MaxValue, MathF.Abs(y) > 1e-6f ? hh / MathF.Abs(y) : float.MaxValue);
        return c + new Vector2(x, y) * t;
    }

    private static void FanVertex(Rect rect, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0f) return;
        var size = _text.Measure(item.Text, item.FontSize, item.Bold);
        var r = item.Rect;
        float x = item.Alignment switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.XMax - size.X,
            _ => r.X + (r.Width - size.X) * 0.5f,
        };
        float y = r.Y + (r.Height - size.Y) * 0.5f;
        BeginClip(item, null);
        _text.Draw(item.Text, new Vector2(MathF.Round(x), MathF.Round(y)), item.FontSize, item.Bold, RlDraw.ToRaylib(item.Color));
        EndClip(item, null);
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

    private static void BeginClip(in UIDrawItem item, Rect? part)
    {
        if (!item.HasClip && part is null) return;
        Rect r = part ?? item.Clip;
        if (item.HasClip && part is { } p) r = p.Intersect(item.Clip);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void EndClip(in UIDrawItem item, Rect? part)
    {
        if (item.HasClip || part is not null) Raylib.EndScissorMode();
    }

    private static Rectangle Rec(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
