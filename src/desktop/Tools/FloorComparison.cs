using System.Diagnostics;
using System.Numerics;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// The game's frame of a scene against the floor: a bare loop (<see cref="BareScene"/>) drawing one
/// captured frame of the same scene, in the same window at the same size. The game's frame is timed
/// whole (game frame, UI layout, scene, UI) and as the same picture as the bare loop's (the UI laid
/// out but not drawn); the three take turns round by round, so a machine that slows down part way
/// shifts them alike. Main thread, with the window open.
/// </summary>
internal static class FloorComparison
{
    /// <summary>Median ms a frame of the game whole, the game without its UI, the bare loop; and what the bare loop draws.</summary>
    public readonly record struct Result(double Game, double Scene, double Bare, int Batches, int Instances, int MarkVertices)
    {
        /// <summary>The game's frame of the same picture over the bare loop's.</summary>
        public double Ratio => Scene / Bare;

        /// <summary>The game's whole frame, its UI too, over the bare loop's.</summary>
        public double WholeRatio => Game / Bare;
    }

    /// <param name="screenshot">When given, the game's picture and the bare loop's go to PNG files named from it (-game, -bare), to compare by eye.</param>
    public static Result Run(GameContext context, DrawRig rig, Vector2 size, string? screenshot = null, int rounds = 5, int framesPerRound = 60)
    {
        // Captured from a frame without the UI: the picture the bare loop draws.
        rig.DrawsUi = false;
        var capture = new SceneCapture();
        rig.Renderer.CaptureNext = capture;
        if (screenshot is not null) rig.ScreenshotNext = Named(screenshot, "game");
        rig.Frame(context, size);
        rig.DrawsUi = true;
        using var bare = new BareScene(capture);
        bare.Frame(screenshot is null ? null : Named(screenshot, "bare"));
        for (int i = 0; i < 30; i++) bare.Frame();
        rig.TimeFrames(context, size, 30);

        var game = new double[rounds];
        var scene = new double[rounds];
        var floor = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            rig.DrawsUi = true;
            rig.TimeFrames(context, size, 10);
            game[r] = rig.TimeFrames(context, size, framesPerRound);
            rig.DrawsUi = false;
            rig.TimeFrames(context, size, 10);
            scene[r] = rig.TimeFrames(context, size, framesPerRound);
            for (int i = 0; i < 10; i++) bare.Frame();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerRound; i++) bare.Frame();
            floor[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / framesPerRound;
        }
        rig.DrawsUi = true;
        var (batches, instances, marks) = bare.Size;
        return new Result(BenchMath.Median(game), BenchMath.Median(scene), BenchMath.Median(floor), batches, instances, marks);
    }

    private static string Named(string file, string which) =>
        Path.Combine(Path.GetDirectoryName(file) ?? "", Path.GetFileNameWithoutExtension(file) + "-" + which + ".png");
}
