using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>The built game in a real window (under Xvfb when there is no display): screenshots of the demo scene.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void TheDemoShowsRedPlusXRightOfCentreAndBluePlusZAboveIt()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string shot = temp.File("demo.png");

        var run = GameProcess.Run(["--scene", "demo", "--frames", "30", "--screenshot", shot, "--data-dir", temp.File("data")], window: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(DistinctColours(image) > 200, "the screenshot is (nearly) blank");

        var red = Centroid(image, (r, g, b) => r > 200 && g < 60 && b < 60);
        var blue = Centroid(image, (r, g, b) => b > 200 && r < 60 && g < 60);
        Assert.True(red.Count > 100, $"only {red.Count} pure red pixels");
        Assert.True(blue.Count > 100, $"only {blue.Count} pure blue pixels");
        float cx = image.Width / 2f, cy = image.Height / 2f;
        Assert.True(red.X > cx + 50, $"red +x marker at x {red.X:0}, not right of the centre {cx}");
        Assert.True(MathF.Abs(red.Y - cy) < image.Height / 4f, $"red +x marker at y {red.Y:0}, not level with the centre {cy}");
        Assert.True(blue.Y < cy - 50, $"blue +z marker at y {blue.Y:0}, not above the centre {cy}");
        Assert.True(MathF.Abs(blue.X - cx) < image.Width / 8f, $"blue +z marker at x {blue.X:0}, not above the centre {cx}");
    }

    [SkippableFact]
    public void APausedScreenshotIsDimmedByTheOverlay()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string[] common = ["--scene", "demo", "--frames", "2", "--width", "480", "--height", "480", "--data-dir", temp.File("data")];

        var plain = GameProcess.Run([.. common, "--screenshot", temp.File("plain.png")], window: true);
        var paused = GameProcess.Run([.. common, "--screenshot", temp.File("paused.png"), "--paused"], window: true);

        Assert.True(plain.ExitCode == 0 && paused.ExitCode == 0, plain.Errors + paused.Errors);
        var a = ImageResult.FromMemory(File.ReadAllBytes(temp.File("plain.png")), ColorComponents.RedGreenBlueAlpha);
        var b = ImageResult.FromMemory(File.ReadAllBytes(temp.File("paused.png")), ColorComponents.RedGreenBlueAlpha);
        // The corners lie outside the panel, under the dimming only.
        Assert.True(Brightness(b, 5, 5) < Brightness(a, 5, 5) * 0.7f, "the overlay does not dim the scene");
        Assert.True(Brightness(b, 110, 240) > 200f, "no light panel in the middle of the paused screen");
    }

    [SkippableFact]
    public void AnAntialiasingChoiceIsRememberedAndAutoForgetsIt()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string data = temp.File("data");
        string[] common = ["--scene", "demo", "--frames", "2", "--width", "320", "--height", "320", "--data-dir", data, "--verbose"];

        var on = GameProcess.Run([.. common, "--antialiasing", "on"], window: true);
        // No option: the stored choice holds, even on a software renderer that auto would leave plain.
        var stored = GameProcess.Run(common, window: true);
        var auto = GameProcess.Run([.. common, "--antialiasing", "auto"], window: true);

        Assert.True(on.ExitCode == 0 && stored.ExitCode == 0 && auto.ExitCode == 0, on.Errors + stored.Errors + auto.Errors);
        Assert.Contains("multisampling on", on.Output);
        Assert.Contains("multisampling on", stored.Output);
        using var store = PreferencesStore.Open(data, new GameLog());
        Assert.False(store.HasKey("settings.antialiasing"));
    }

    private static int DistinctColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4 * 7) seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }

    private static float Brightness(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3f;
    }

    private static (float X, float Y, int Count) Centroid(ImageResult image, Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (!match(image.Data[i], image.Data[i + 1], image.Data[i + 2])) continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }
}
