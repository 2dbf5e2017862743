/*
 * Starts the built game through GameProcess.Run with window set, lets it exit after a fixed number
 * of frames, and judges the PNG it wrote by pixel statistics rather than by comparison with a
 * reference picture. DemoShot and LevelShot launch, check the exit code and decode; Centroid,
 * DistinctColours, MeanBrightness and Brightness reduce the RGBA bytes to numbers for the
 * assertions. The antialiasing test instead reads the game's output and its stored preferences.
 * Positions are in pixels from the top left with y growing downwards, so "above" means a smaller
 * y. A test is skipped, not failed, where no window can be opened.
 */
using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>The built game in a real window (under Xvfb when there is no display): screenshots of the demo scene.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests
{
    // The demo scene's 30th frame in a window, as a screenshot.
    private static ImageResult DemoShot()
    {
        // Skipping works by throwing, so a test that calls this helper needs a Skippable
        // attribute, or the skip would be reported as a failure.
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string shot = temp.File("demo.png");
        var run = GameProcess.Run(["--scene", "demo", "--frames", "30", "--screenshot", shot, "--data-dir", temp.File("data")], window: true);
        // Checked before the file is read, so that a failed run reports the game's own errors
        // instead of a missing PNG.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
    }

    [SkippableFact]
    public void TheDemoShowsRedPlusXRightOfCentreAndBluePlusZAboveIt()
    {
        var image = DemoShot();
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Guards the colour checks below: a blank frame fails here with a plain message.
        Assert.True(DistinctColours(image) > 200, "the screenshot is (nearly) blank");

        var red = Centroid(image, (r, g, b) => r > 200 && g < 60 && b < 60);
        var blue = Centroid(image, (r, g, b) => b > 200 && r < 60 && g < 60);
        // The counts come first because Centroid gives NaN positions when nothing matches, and the
        // position checks would then fail with a less useful message.
        Assert.True(red.Count > 100, $"only {red.Count} pure red pixels");
        Assert.True(blue.Count > 100, $"only {blue.Count} pure blue pixels");
        // For 1280x720 the centre is (640, 360): red must average right of x 690 and within 180
        // rows of the middle, blue above y 310 and within 160 columns of the middle.
        float cx = image.Width / 2f, cy = image.Height / 2f;
        Assert.True(red.X > cx + 50, $"red +x marker at x {red.X:0}, not right of the centre {cx}");
        Assert.True(MathF.Abs(red.Y - cy) < image.Height / 4f, $"red +x marker at y {red.Y:0}, not level with the centre {cy}");
        Assert.True(blue.Y < cy - 50, $"blue +z marker at y {blue.Y:0}, not above the centre {cy}");
        Assert.True(MathF.Abs(blue.X - cx) < image.Width / 8f, $"blue +z marker at x {blue.X:0}, not above the centre {cx}");
    }

    [SkippableFact]
    public void TheDemoDrawsItsGroundMarks()
    {
        var image = DemoShot();
        // The slate pad, a quad drawn in its own colour, lies right of the centre and below the zone.
        var pad = Centroid(image, (r, g, b) => Math.Abs(r - 0x5D) <= 4 && Math.Abs(g - 0x6D) <= 4 && Math.Abs(b - 0x7E) <= 4);
        Assert.True(pad.Count > 500, $"only {pad.Count} pixels of the slate pad");
        // At 1280x720 this means right of x 832 and below y 324.
        Assert.True(pad.X > image.Width * 0.65f && pad.Y > image.Height * 0.45f, $"the pad at ({pad.X:0}, {pad.Y:0}), not low on the right");
        // The zone's ring, white over the grass, round its label above the +x marker.
        int ring = 0;
        // The box is fixed for a 1280x720 shot: 160 by 58, or 9280 pixels, of which more than 150
        // must be nearly white. A change to the demo's camera, zone or default window size means
        // measuring it again.
        for (int y = 220; y < 278; y++)
            for (int x = 840; x < 1000; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 190) ring++;
            }
        Assert.True(ring > 150, $"only {ring} ring pixels round the zone");
    }

    [SkippableFact]
    public void APausedScreenshotIsDimmedByTheOverlay()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string[] common = ["--scene", "demo", "--frames", "2", "--width", "480", "--height", "480", "--data-dir", temp.File("data")];

        // Both runs take the same scene, size and frame count, so the pause flag is what sets the
        // two pictures apart.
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

        // The order matters: the three runs share one data folder, the first writes the choice,
        // the second reads it back and the third removes it.
        var on = GameProcess.Run([.. common, "--antialiasing", "on"], window: true);
        // No option: the stored choice holds, even on a software renderer that auto would leave plain.
        var stored = GameProcess.Run(common, window: true);
        var auto = GameProcess.Run([.. common, "--antialiasing", "auto"], window: true);

        Assert.True(on.ExitCode == 0 && stored.ExitCode == 0 && auto.ExitCode == 0, on.Errors + stored.Errors + auto.Errors);
        Assert.Contains("multisampling on", on.Output);
        Assert.Contains("multisampling on", stored.Output);
        // Opened only after the last run has exited. The key must be absent, not merely hold
        // another value; what auto picked is not asserted, as it depends on the renderer.
        using var store = PreferencesStore.Open(data, new GameLog());
        Assert.False(store.HasKey("settings.antialiasing"));
    }

    // Level 1 from a fresh store, a few frames in: the scene shows through the fade from the start.
    private static ImageResult LevelShot(TempFolder temp, int width, int height, int frames, bool menu = false)
    {
        // Size and frame count keep the names of several shots in one folder apart. The data
        // folder's name leaves out the height, so two shots that differ only in height would share
        // a store and the second would not start fresh.
        string shot = temp.File($"level-{width}x{height}-{frames}.png");
        // Without a level option the game opens on its menu.
        string[] start = menu ? [] : ["--level", "1"];
        var run = GameProcess.Run([.. start, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", temp.File($"data-{width}-{frames}")], window: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSecondFrameOfALevelOrOfTheMenuAlreadyShowsTheScene(bool menu)
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var image = LevelShot(temp, 640, 360, 2, menu);

        Assert.True(DistinctColours(image) > 30, "the second frame is (nearly) one colour");
        Assert.True(MeanBrightness(image) > 45f, $"the second frame is dark (mean brightness {MeanBrightness(image):0})");
    }

    // The hint's white text sits on a dark panel: inside the panel's rect most pixels are the panel,
    // some are the text, and just outside it the scene shows. The rect is the hint's in canvas units.
    [SkippableFact]
    public void TheHintIsWhiteTextOnADarkPanel()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var image = LevelShot(temp, 1280, 720, 30);
        float scale = 720f / 1080f;
        // Canvas units times 2/3 give pixels, then a margin of 8 or 6 keeps the panel's edges out:
        // x runs from 311 to 967 and y from 616 to 686, 46647 pixels in all.
        int x0 = (int)(640 - 505 * scale) + 8, x1 = (int)(640 + 505 * scale) - 8;
        int y1 = (int)(720 - 40 * scale) - 6, y0 = (int)(720 - 164 * scale) + 6;

        int dark = 0, bright = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float b = Brightness(image, x, y);
                all++;
                // Pixels from 80 to 200, such as the smoothed edges of letters, count towards the
                // total but as neither panel nor text.
                if (b < 80f) dark++;
                if (b > 200f) bright++;
            }
        Assert.True(dark > all * 0.6f, $"only {dark} of {all} pixels of the hint's rect are dark: no panel behind the text");
        Assert.True(bright > 400, $"only {bright} bright pixels in the hint's panel: no text on it");
        Assert.True(Brightness(image, 640, y0 - 20) > 90f, "the scene does not show above the hint's panel");
    }

    // In portrait the money box and the progress bar share the top band; along a row through both,
    // the scene must show between them.
    [SkippableFact]
    public void InPortraitTheMoneyBoxAndTheProgressBarDoNotTouch()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var image = LevelShot(temp, 720, 1280, 30);
        float scale = 720f / 1080f;
        int row = (int)(63 * scale);
        // With the 2/3 scale the row is y 42, the money box is probed at x 173 and the bar at x
        // 300, left of the middle at 360.
        int money = (int)(260 * scale), bar = 360;
        Assert.True(Brightness(image, money, row) < 100f, "no money box where it belongs");
        Assert.True(Brightness(image, bar - 60, row) < 100f, "no progress bar where it belongs");

        bool gap = false;
        // Both ends were just found dark against the same threshold of 100, so one brighter pixel
        // between them proves a gap; the scan stops at the first.
        for (int x = money; x < bar - 60 && !gap; x++) gap = Brightness(image, x, row) > 100f;
        Assert.True(gap, "the money box runs into the progress bar");
    }

    private static float MeanBrightness(ImageResult image)
    {
        double sum = 0;
        for (int i = 0; i < image.Data.Length; i += 4) sum += (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3.0;
        return (float)(sum / (image.Data.Length / 4));
    }

    private static int DistinctColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        // Samples every seventh pixel, four bytes each, and packs red, green and blue into one
        // int; alpha is ignored. The result is thus a lower bound on the colours present.
        for (int i = 0; i < image.Data.Length; i += 4 * 7) seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }

    private static float Brightness(ImageResult image, int x, int y)
    {
        // Rows are stored top to bottom without padding, four bytes a pixel: (5, 5) in a 480 wide
        // image starts at byte 9620. An x past the width would silently read from the next row, so
        // callers must stay inside the image.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3f;
    }

    /// <summary>
    /// Averages the coordinates of all matching pixels, so stray matches elsewhere pull the result
    /// away from the marker; predicates need to be narrow.
    /// </summary>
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
        // NaN makes any later comparison false, so a missing marker cannot pass a position check
        // by accident.
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }
}
