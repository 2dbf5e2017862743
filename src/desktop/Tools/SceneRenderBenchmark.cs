using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Roadsmith.Desktop.Hosting;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// --bench-render --scene NAME (--level and --content as for the game): the full game loop's median
/// frame in one scene, in a window like the game's, after 40 s of unrendered play so that traffic has
/// filled the roads, taking turns with the cars' shadows off and their parts hidden, and the bytes the
/// main thread allocates a frame as the scene plays, the frames that cloned or destroyed objects counted
/// apart. The game keeps its progress in a store of its own on disk, saving as in play. Its last line is
/// "render NAME: F fps, M ms a frame, B bytes a frame (largest L), R x its bare loop", the bytes over the
/// frames that neither cloned nor destroyed. Before it, the game's frame against a bare loop drawing
/// one captured frame of the same picture (<see cref="FloorComparison"/>), and where a frame's time
/// goes pass by pass (<see cref="PassBreakdown"/>). Main thread; needs a display.
/// </summary>
public static class SceneRenderBenchmark
{
    private const int Rounds = 7, FramesPerRound = 60;
    private const float FillSeconds = 40f;

    public static int Run(HostOptions options)
    {
        if (!Display.CheckOrSay(Console.Error)) return 1;
        string name = options.Scene!;
        using var game = new BenchGame(options);
        var context = game.Context;
        try
        {
            // --level stores the level the level scene plays, as it does for the game.
            GameSession.LoadFirstScene(context, options);
            context.Frame(1f / 60f);
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine($"roadsmith: {e.Message}");
            return 1;
        }
        for (int i = 0; i < FillSeconds * 60; i++) context.Frame(1f / 60f);

        // Multisampled as the game's window would be here.
        var choice = options.Antialiasing ?? Antialiasing.Auto;
        bool msaa = WindowOpener.Open(options.Width, options.Height, "Roadsmith render benchmark", 0, choice, out string? glRenderer);
        bool smooth = !msaa && AntialiasingSetting.SmoothEdges(choice, glRenderer);
        bool shadows = ShadowSetting.Mapped(options.Shadows ?? Shadows.Auto);
        Console.WriteLine($"GL renderer {glRenderer ?? "unknown"}, multisampling {(msaa ? "on" : "off")}, edge smoothing {(smooth ? "on" : "off")}, shadows {(shadows ? "soft" : "off")}");
        Raylib.SetTargetFPS(0);
        try
        {
            using var rig = new DrawRig(game.Log, context.Content.Root);
            rig.Renderer.SmoothEdges = smooth;
            rig.Renderer.Shadows = shadows;
            var size = new Vector2(options.Width, options.Height);

            var world = context.ActiveScene!.GetSystem<RenderWorld>();
            var carParts = CarParts(context.ActiveScene!);
            int shapes = world.Meshes.Length, casters = 0, carCasters = 0;
            foreach (var m in world.Meshes) casters += m.castShadow ? 1 : 0;
            foreach (var m in carParts) carCasters += m.castShadow ? 1 : 0;
            int cars = context.ActiveScene!.FindAll<Car>(includeInactive: false).Count(c => !c.IsParked);
            Console.WriteLine($"{name} at {options.Width} x {options.Height}: {shapes} shapes ({casters} casting shadows), of them {carParts.Count} car parts ({carCasters} casting) on {cars} cars driving");

            // The three setups take turns round by round, so a machine that slows down or speeds up
            // part way through shifts them alike.
            var casts = carParts.ConvertAll(m => m.castShadow);
            Action[] setups =
            [
                () => { for (int i = 0; i < carParts.Count; i++) (carParts[i].castShadow, carParts[i].Enabled) = (casts[i], true); },
                () => { foreach (var m in carParts) (m.castShadow, m.Enabled) = (false, true); },
                () => { foreach (var m in carParts) m.Enabled = false; },
            ];
            var times = new double[setups.Length][];
            for (int k = 0; k < setups.Length; k++) times[k] = new double[Rounds];
            // Counted in the scene as it plays, the first setup: hiding cars is the benchmark's doing.
            var bytes = new WindowFrameBytes();
            var processor = new ProcessorUse();
            Frames(context, rig, size, 60);
            for (int r = 0; r < Rounds; r++)
            {
                for (int k = 0; k < setups.Length; k++)
                {
                    setups[k]();
                    Frames(context, rig, size, 10);
                    times[k][r] = Frames(context, rig, size, FramesPerRound, k == 0 ? bytes : null, k == 0 ? processor : null);
                }
            }
            setups[0]();
            double all = BenchMath.Median(times[0]), noShadows = BenchMath.Median(times[1]), noCars = BenchMath.Median(times[2]);

            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"without the cars' shadows: {noShadows:0.00} ms a frame; without the cars: {noCars:0.00} ms a frame");
            if (smooth) Console.WriteLine(SmoothingCost(context, rig, size));
            if (shadows) Console.WriteLine(ShadowsCost(context, rig, size));
            // Less moved by other work on a shared machine than the wall time a frame.
            Console.WriteLine($"processor time: {processor.All / Math.Max(1, processor.Frames):0.00} ms a frame on all threads, {processor.Main / Math.Max(1, processor.Frames):0.00} ms on the main thread");
            var floor = FloorComparison.Run(context, rig, size, options.Screenshot);
            Console.WriteLine(FloorLine(name, floor));
            Console.WriteLine(PassBreakdown.Describe(PassBreakdown.Run(context, rig, size), size));
            Console.WriteLine(bytes.Summary());
            Console.WriteLine($"render {name}: {1000.0 / all:0} fps, {all.ToString("0.00", inv)} ms a frame, {bytes.PerQuietFrame.ToString("0.0", inv)} bytes a frame (largest {bytes.Largest.ToString(inv)}), {floor.Ratio.ToString("0.00", inv)} x its bare loop");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The game's frame against the bare loop of the same picture, one line.</summary>
    internal static string FloorLine(string name, FloorComparison.Result f) =>
        $"floor {name}: game {f.Scene:0.00} ms a frame without its UI ({f.Game:0.00} ms with it), bare loop of the same picture {f.Bare:0.00} ms: "
        + $"{f.Ratio:0.00} x ({f.WholeRatio:0.00} x with the UI); {f.Batches} batches, {f.Instances} shapes, {f.MarkVertices} mark vertices";

    // Edge smoothing on and off in turns: what the filter adds to a frame.
    private static string SmoothingCost(GameContext context, DrawRig rig, Vector2 size)
    {
        var (a, b) = InTurns(context, rig, size, on => rig.Renderer.SmoothEdges = on);
        return $"edge smoothing: {a:0.00} ms a frame, {b:0.00} ms without it ({a - b:+0.00;-0.00} ms)";
    }

    // The shadow map on and off in turns: what real shadows add to a frame over the soft discs they replace.
    private static string ShadowsCost(GameContext context, DrawRig rig, Vector2 size)
    {
        var (a, b) = InTurns(context, rig, size, on => rig.Renderer.Shadows = on);
        return $"shadows: {a:0.00} ms a frame soft, {b:0.00} ms off ({a - b:+0.00;-0.00} ms)";
    }

    // A cost switched off and on in turns, round by round, as the setups above take turns, so a machine
    // that slows down part way shifts both alike; the median ms a frame with it on and off. It ends on.
    private static (double On, double Off) InTurns(GameContext context, DrawRig rig, Vector2 size, Action<bool> switchTo)
    {
        var on = new double[Rounds];
        var off = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            switchTo(false);
            Frames(context, rig, size, 10);
            off[r] = Frames(context, rig, size, FramesPerRound);
            switchTo(true);
            Frames(context, rig, size, 10);
            on[r] = Frames(context, rig, size, FramesPerRound);
        }
        return (BenchMath.Median(on), BenchMath.Median(off));
    }

    // Every shape drawn as part of a car, parked or not; the shadow flags as the templates set them.
    private static List<MeshRenderer> CarParts(Scene scene)
    {
        var parts = new List<MeshRenderer>();
        foreach (var car in scene.FindAll<Car>(includeInactive: false))
            parts.AddRange(car.Object.GetComponentsInChildren<MeshRenderer>());
        return parts;
    }

    /// <summary>
    /// Milliseconds per frame over <paramref name="frames"/> frames of the full loop: a game frame, UI
    /// layout, scene, UI; each frame's main-thread bytes go to <paramref name="bytes"/> and the frames'
    /// processor time to <paramref name="processor"/> when given.
    /// </summary>
    private static double Frames(GameContext context, DrawRig rig, Vector2 size, int frames, WindowFrameBytes? bytes = null, ProcessorUse? processor = null)
    {
        double all = ProcessorTime.Process(), main = ProcessorTime.Thread();
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            var objects = context.Objects;
            rig.Frame(context, size);
            bytes?.Add(bytes.Frames, rig.GameBytes, rig.DrawBytes, objects != context.Objects);
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        processor?.Add(frames, ProcessorTime.Process() - all, ProcessorTime.Thread() - main);
        return ms / frames;
    }

    /// <summary>Processor milliseconds of the timed frames: every thread of the process, and the main thread.</summary>
    private sealed class ProcessorUse
    {
        public double All, Main;
        public int Frames;

        public void Add(int frames, double all, double main) => (Frames, All, Main) = (Frames + frames, All + all, Main + main);
    }
}
