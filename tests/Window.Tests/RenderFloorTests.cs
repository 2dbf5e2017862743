using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>
/// --bench-render --scene: the bare loop it measures the game against draws the game's own picture
/// (else its ratio would compare two different pictures), and every pass of the frame is accounted.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderFloorTests
{
    [SkippableFact]
    public void TheBareLoopDrawsTheGamesPictureAndEveryPassIsTimed()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string shot = temp.File("floor.png");
        // Shadows soft and edge smoothing on: the bare loop must bring its own shadow map and filter.
        var run = GameProcess.Run(["--bench-render", "--scene", "level", "--width", "320", "--height", "240", "--antialiasing", "smooth",
            "--shadows", "soft", "--screenshot", shot, "--data-dir", temp.File("data")], window: true, timeout: TimeSpan.FromMinutes(4));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var game = Load(temp.File("floor-game.png"));
        var bare = Load(temp.File("floor-bare.png"));
        Assert.Equal((game.Width, game.Height), (bare.Width, bare.Height));
        int differing = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < game.Data.Length; i += 4)
        {
            int most = 0;
            for (int c = 0; c < 3; c++) most = Math.Max(most, Math.Abs(game.Data[i + c] - bare.Data[i + c]));
            if (most > 2) differing++;
            colours.Add(game.Data[i] << 16 | game.Data[i + 1] << 8 | game.Data[i + 2]);
        }
        // A picture of the scene, not a cleared screen: sky, ground, road, shapes and their shading.
        Assert.True(colours.Count > 200, $"the game's picture has only {colours.Count} colours");
        // Particles and world labels are the game's alone; at the level's start there are none to speak of.
        Assert.True(differing * 1000 < game.Width * game.Height, $"{differing} of {game.Width * game.Height} pixels differ between the game's picture and the bare loop's");

        Assert.Matches(@"floor level: game \d+\.\d\d ms .* bare loop of the same picture \d+\.\d\d ms: \d+\.\d\d x", run.Output);
        foreach (var pass in new[] { "game", "layout", "submit", "shadows", "sky", "shapes", "paint", "marks", "see-through", "particles", "text", "ui", "smoothing", "swap" })
            Assert.Matches(@$"\n  {pass} +\d+\.\d{{3}} ms", run.Output);
        Assert.Matches(@"\nrender level: .* \d+\.\d\d x its bare loop\r?\n?$", run.Output);
    }

    private static ImageResult Load(string file) => ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
}
