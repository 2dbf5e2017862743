/*
 * Runs the dev scene for 90 frames in a real window, saves a screenshot and reads the result from
 * its pixels. A first pass counts near-black pixels and finds the box around them, which stands
 * for the pad; a second pass counts near-white pixels inside that box, which stand for the trail.
 */
using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>The developer scene in a real window: the test car's run-time texture reaches the screen through its material.</summary>
[Collection(WindowCollection.Name)]
public sealed class DevSceneWindowTests
{
    [SkippableFact]
    public void ThePaintPadShowsBlackWithTheTestCarsWhiteTrail()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string shot = temp.File("dev.png");

        var run = GameProcess.Run(["--scene", "dev", "--frames", "90", "--screenshot", shot, "--data-dir", temp.File("data")], window: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The pad's material is white: without its texture it would show white, not black.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, black = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = At(image, x, y);
                if (r > 12 || g > 12 || b > 12) continue;
                black++;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        // This must come before the second pass: with no black pixel found, the box would still
        // hold its starting values.
        Assert.True(black > 5000, $"only {black} black pixels: the pad does not show the painter's texture");

        int white = 0;
        // Searching only the box keeps white elsewhere on the screen out of the count.
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var (r, g, b) = At(image, x, y);
                if (r > 200 && g > 200 && b > 200) white++;
            }
        Assert.True(white > 300, $"only {white} white pixels on the pad: no trail was uploaded");
    }

    private static (byte R, byte G, byte B) At(ImageResult image, int x, int y)
    {
        // Four bytes per pixel, as the image is loaded with alpha: in a 320 wide image, x 2 and y
        // 1 give (320 + 2) * 4 = 1288.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
