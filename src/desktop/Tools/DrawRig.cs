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

    /// <summary>Milliseconds a frame over <paramref name="frames"/> frames of <see cref="Frame"/>.</summary>
    public double TimeFrames(GameContext context, Vector2 size, int frames)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) Frame(context, size);
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
    }

    /// <summary>A game frame of 1/60 s, then the UI layout, the scene and the UI drawn at <paramref name="size"/>.</summary>
    public void Frame(GameContext context, Vector2 size)
    {
        PassTimer.Restart();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        context.GetSystem<UIPointer>().ScreenSize = size;
        context.Frame(1f / 60f);
        PassTimer.Mark(RenderPass.Game);
        long played = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        UILayout.Collect(context.ActiveScene!, size, Items);
        PassTimer.Mark(RenderPass.Layout);
        if (DrawsUi)
        {
            Renderer.Draw(context.ActiveScene, Items);
            Ui.DrawScreen(Items);
            PassTimer.Mark(RenderPass.Ui);
        }
        else Renderer.Draw(context.ActiveScene, NoItems);
        Governors?.AfterDrawing(start, Renderer);
        if (ScreenshotNext is { } file)
        {
            ScreenshotNext = null;
            Save(file);
        }
        Raylib.EndDrawing();
        PassTimer.Mark(RenderPass.Swap);
        long drawn = GC.GetAllocatedBytesForCurrentThread();
        GameBytes = played - before;
        DrawBytes = drawn - played;
    }

    /// <summary>When set, the next frame's picture is written to this PNG file, then this is cleared.</summary>
    public string? ScreenshotNext { get; set; }

    /// <summary>The picture drawn so far this frame, to a PNG file; inside BeginDrawing.</summary>
    public static void Save(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
    }

    /// <summary>Whether frames draw the UI, on the screen and on world canvases (laid out either way); off, the picture is the scene alone.</summary>
    public bool DrawsUi { get; set; } = true;

    private static readonly List<UIDrawItem> NoItems = new();

    /// <summary>When set, decides each frame whether the shadow map and edge smoothing stay on, as the game window's do.</summary>
    public FrameGovernors? Governors { get; set; }

    /// <summary>Bytes the last <see cref="Frame"/> allocated on the main thread in the game frame, and in the UI layout and drawing.</summary>
    public long GameBytes { get; private set; }

    /// <inheritdoc cref="GameBytes"/>
    public long DrawBytes { get; private set; }

    public void Dispose()
    {
        Renderer.Dispose();
        Text.Dispose();
        Textures.Dispose();
    }
}
