using System.Numerics;
using Raylib_cs;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// What the render benchmarks draw with, made once the window is open (textures, text, the UI and
/// scene renderers), and one frame of the window's own loop. Main thread only.
/// </summary>
internal sealed class DrawRig : IDisposable
{
    public DrawRig(GameLog log, string contentRoot)
    {
        Textures = new TextureCache(log);
        Textures.SetContentRoot(contentRoot);
        Text = new TextRenderer(TextRenderer.Rasterize());
        Ui = new UiRenderer(Textures, Text);
        Renderer = new SceneRenderer(Textures, Text, Ui);
    }

    public TextureCache Textures { get; }
    public TextRenderer Text { get; }
    public UiRenderer Ui { get; }
    public SceneRenderer Renderer { get; }
    public List<UIDrawItem> Items { get; } = new();

    /// <summary>A game frame of 1/60 s, then the UI layout, the scene and the UI drawn at <paramref name="size"/>.</summary>
    public void Frame(GameContext context, Vector2 size)
    {
        context.GetSystem<UIPointer>().ScreenSize = size;
        context.Frame(1f / 60f);
        Raylib.BeginDrawing();
        UILayout.Collect(context.ActiveScene!, size, Items);
        Renderer.Draw(context.ActiveScene, Items);
        Ui.DrawScreen(Items);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Text.Dispose();
        Textures.Dispose();
    }
}
