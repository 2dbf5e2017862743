using System.Globalization;
using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>--antialiasing smooth in the built game's window: edges of the scene change, flat ground and the screen UI do not.</summary>
[Collection(WindowCollection.Name)]
public sealed class EdgeSmoothingTests
{
    private const int Width = 1280, Height = 720;

    private static ImageResult Shot(TempFolder temp, string antialiasing, out string output)
    {
        string shot = temp.File(antialiasing + ".png");
        var run = GameProcess.Run(["--level", "1", "--frames", "30", "--width", Width.ToString(CultureInfo.InvariantCulture),
            "--height", Height.ToString(CultureInfo.InvariantCulture), "--antialiasing", antialiasing, "--screenshot", shot,
            "--data-dir", temp.File("data-" + antialiasing), "--verbose"], window: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        output = run.Output;
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
    }

    [SkippableFact]
    public void SmoothingChangesPixelsOnlyAtEdgesOfTheSceneAndLeavesTheHintAlone()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var plain = Shot(temp, "off", out _);
        var smooth = Shot(temp, "smooth", out string said);

        Assert.Contains("edge smoothing on", said);
        Assert.Equal((plain.Width, plain.Height), (smooth.Width, smooth.Height));
        int changed = 0, flat = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (Difference(plain, smooth, x, y) <= 2) continue;
                changed++;
                // The filter leaves a pixel alone unless brightness round it spreads over 4 % or more.
                if (Contrast(plain, x, y) < 0.035f * 255f) flat++;
            }
        }
        Assert.True(changed > 200, $"only {changed} pixels changed: the filter did not run");
        // The texture's depth buffer may settle a near tie between two surfaces otherwise than the
        // window's at a pixel or two; that pixel then differs before any filtering.
        Assert.True(flat * 200 < changed, $"{flat} of {changed} changed pixels have no edge next to them");

        // The hint's panel and text are screen UI, drawn after the filter (the rect as in the hint's own
        // test). Filtered, the text's edges would move by up to half its contrast with the panel, about
        // 100; the scene showing faintly through the panel as it fades in moves them a little.
        float scale = Height / 1080f;
        int x0 = (int)(640 - 505 * scale) + 8, x1 = (int)(640 + 505 * scale) - 8;
        int y0 = (int)(Height - 164 * scale) + 6, y1 = (int)(Height - 40 * scale) - 6;
        int most = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                most = Math.Max(most, Difference(plain, smooth, x, y));
        Assert.True(most < 30, $"a pixel of the hint's text or panel changed by {most}");
    }

    [SkippableFact]
    public void SmoothIsRememberedLikeTheOtherChoices()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string data = temp.File("data");
        string[] common = ["--scene", "demo", "--frames", "2", "--width", "320", "--height", "320", "--data-dir", data, "--verbose"];

        var chosen = GameProcess.Run([.. common, "--antialiasing", "smooth"], window: true);
        var stored = GameProcess.Run(common, window: true);
        var off = GameProcess.Run([.. common, "--antialiasing", "off"], window: true);

        Assert.True(chosen.ExitCode == 0 && stored.ExitCode == 0 && off.ExitCode == 0, chosen.Errors + stored.Errors + off.Errors);
        Assert.Contains("multisampling off; edge smoothing on", chosen.Output);
        Assert.Contains("multisampling off; edge smoothing on", stored.Output);
        Assert.Contains("multisampling off; edge smoothing off", off.Output);
    }

    private static float Luma(ImageResult image, int x, int y)
    {
        x = Math.Clamp(x, 0, image.Width - 1);
        y = Math.Clamp(y, 0, image.Height - 1);
        int i = (y * image.Width + x) * 4;
        return 0.299f * image.Data[i] + 0.587f * image.Data[i + 1] + 0.114f * image.Data[i + 2];
    }

    // The spread of brightness over the pixel and its four neighbours.
    private static float Contrast(ImageResult image, int x, int y)
    {
        float m = Luma(image, x, y), e = Luma(image, x + 1, y), w = Luma(image, x - 1, y), n = Luma(image, x, y + 1), s = Luma(image, x, y - 1);
        return MathF.Max(m, MathF.Max(MathF.Max(e, w), MathF.Max(n, s))) - MathF.Min(m, MathF.Min(MathF.Min(e, w), MathF.Min(n, s)));
    }

    private static int Difference(ImageResult a, ImageResult b, int x, int y)
    {
        int i = (y * a.Width + x) * 4;
        return Math.Max(Math.Abs(a.Data[i] - b.Data[i]), Math.Max(Math.Abs(a.Data[i + 1] - b.Data[i + 1]), Math.Abs(a.Data[i + 2] - b.Data[i + 2])));
    }
}
