using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Roadsmith.Desktop.Hosting;
using Roadsmith.Desktop.Rendering;
using Color = Roadsmith.Platform.Core.Color;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// --bench-render: at 1280 × 720 with no frame cap, the median frame of the demo scene plus 500 and
/// 2,000 extra cubes against a bare raylib loop that draws the same cubes instanced (in one colour),
/// taking turns with the game drawing the cubes alone (the demo's ground, shapes, marks and UI
/// switched off), the shapes the bare loop draws; then the time from process start to the first
/// frame of the built game, spawned afresh. Then the level scene's median frame, autoplay paving
/// level 1, at 1280 × 720 and at 1920 × 1080; then each designed level's frame against a bare loop
/// drawing one captured frame of the same picture (<see cref="FloorComparison"/>), a line each and a
/// line "floor: level 1 R1 x, …". Every window is multisampled as the game's would be.
/// Its last line is "render: R x bare (S x with the cubes alone), M ms first frame, L ms level at
/// 1280 x 720, H ms at 1920 x 1080": R with the whole demo, as the figure has always been taken.
/// Main thread; needs a display (at least 1920 × 1080 for the second size).
/// </summary>
public static unsafe class RenderBenchmark
{
    private const int Width = 1280, Height = 720, Rounds = 5, FramesPerRound = 120, Starts = 5;

    private const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BareFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float ndl = max(dot(normalize(fragNormal), normalize(vec3(0.35, 1.0, 0.55))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.55 * ndl), 1.0);
        }
        """;

    public static int Run(HostOptions options)
    {
        if (!Display.CheckOrSay(Console.Error)) return 1;
        var (at500, at2000, bytes) = MeasureFrames(options);
        foreach (var (count, m) in new[] { ("500", at500), ("2,000", at2000) })
        {
            Console.WriteLine($"{count} extra cubes: game {m.Game:0.00} ms, bare {m.Bare:0.00} ms a frame ({m.Game / m.Bare:0.00} x); scene submission {m.Submit:0.000} ms");
            Console.WriteLine($"{count} extra cubes alone, the bare loop's shapes: game {m.Alone:0.00} ms, bare {m.Bare:0.00} ms ({m.Alone / m.Bare:0.00} x); the demo's ground, shapes, marks and UI {m.Game - m.Alone:0.00} ms");
        }
        // What one more cube costs each loop: the game's own work per shape, without the demo scene's fixed share.
        Console.WriteLine($"each further cube: game {(at2000.Game - at500.Game) / 1.5:0.00} us, bare {(at2000.Bare - at500.Bare) / 1.5:0.00} us a frame");
        Console.WriteLine($"the game loop allocates {bytes:0} bytes a frame (game frame, UI layout, drawing)");
        double first = MeasureFirstFrame();
        Console.WriteLine($"first frame of the first game scene: {first:0} ms (median of {Starts} starts)");
        bool shadows = ShadowSetting.Mapped(options.Shadows ?? Shadows.Auto);
        var (small, large, drawnAt) = MeasureLevel(options.Antialiasing ?? Antialiasing.Auto, shadows, out bool levelMsaa, out bool levelSmooth);
        Console.WriteLine($"level scene, autoplay paving level 1, multisampling {(levelMsaa ? "on" : "off")}, edge smoothing {(levelSmooth ? "on" : "off")}, shadows {(shadows ? "soft" : "off")}: {small:0.00} ms a frame at {Width} x {Height}, {large:0.00} ms at {drawnAt}");
        var floors = MeasureFloors(options, shadows);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("floor: " + string.Join(", ", floors.Select(f => $"level {f.Level} {f.Result.Ratio.ToString("0.00", inv)} x"))
            + $" (the game's frame over the bare loop of the same picture at {Width} x {Height}; with the UI {string.Join(", ", floors.Select(f => f.Result.WholeRatio.ToString("0.00", inv)))})");
        Console.WriteLine($"render: {(at2000.Game / at2000.Bare).ToString("0.00", inv)} x bare ({(at2000.Alone / at2000.Bare).ToString("0.00", inv)} x with the cubes alone), {first.ToString("0", inv)} ms first frame, {small.ToString("0.00", inv)} ms level at {Width} x {Height}, {large.ToString("0.00", inv)} ms at {drawnAt}");
        return 0;
    }

    /// <summary>Median milliseconds a frame at one cube count: the whole demo, the game with the cubes alone, the bare loop; and the scene submission.</summary>
    private readonly record struct Timing(double Game, double Alone, double Bare, double Submit);

    private static (Timing At500, Timing At2000, double BytesPerFrame) MeasureFrames(HostOptions options)
    {
        var log = new GameLog();
        using var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 7, Log = log, ComponentAssemblies = [Game.GameAssembly.Instance] });
        context.LoadScene("demo");
        var scene = context.ActiveScene!;
        var extras = Extras(scene);
        var cubes = AddCubes(scene, 2000);
        context.Frame(1f / 60f);

        // Both loops draw into the same window, multisampled or edge-smoothed as the game's window would be here.
        var choice = options.Antialiasing ?? Antialiasing.Auto;
        bool msaa = WindowOpener.Open(Width, Height, "Roadsmith render benchmark", 0, choice, out string? glRenderer);
        bool smooth = !msaa && AntialiasingSetting.SmoothEdges(choice, glRenderer);
        Console.WriteLine($"GL renderer {glRenderer ?? "unknown"}, multisampling {(msaa ? "on" : "off")}, edge smoothing {(smooth ? "on" : "off")}");
        Raylib.SetTargetFPS(0);
        try
        {
            using var rig = new DrawRig(log, context.Content.Root);
            var renderer = rig.Renderer;
            renderer.SmoothEdges = smooth;

            var bareShader = Raylib.LoadShaderFromMemory(BareVertex, BareFragment);
            bareShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(bareShader, "instanceTransform");
            using var bareEdges = smooth ? new EdgeSmoothing() : null;
            var bareMesh = Raylib.GenMeshCube(1f, 1f, 1f);
            var bareMaterial = Raylib.LoadMaterialDefault();
            bareMaterial.Shader = bareShader;
            bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(200, 120, 60, 255);
            var transforms = new Matrix4x4[cubes.Count];
            for (int i = 0; i < cubes.Count; i++) transforms[i] = Matrix4x4.Transpose(Space.ToDraw(cubes[i].Transform.LocalToWorld));
            var cam = renderer.View;

            var results = new Timing[2];
            int slot = 0;
            foreach (int count in new[] { 500, 2000 })
            {
                for (int i = 0; i < cubes.Count; i++) cubes[i].Object.SetActive(i < count);
                var game = new double[Rounds];
                var alone = new double[Rounds];
                var bare = new double[Rounds];
                var submit = new double[Rounds];
                // Warm every path before timing: shaders, buffers and the JIT.
                GameFrames(context, rig, 30);
                cam = renderer.View;
                ShowExtras(extras, false);
                GameFrames(context, rig, 30);
                ShowExtras(extras, true);
                BareFrames(bareMesh, bareMaterial, transforms, count, cam, 30, bareEdges);
                for (int r = 0; r < Rounds; r++)
                {
                    game[r] = GameFrames(context, rig, FramesPerRound);
                    submit[r] = _lastSubmitMedian;
                    bare[r] = BareFrames(bareMesh, bareMaterial, transforms, count, cam, FramesPerRound, bareEdges);
                    ShowExtras(extras, false);
                    GameFrames(context, rig, 5);
                    alone[r] = GameFrames(context, rig, FramesPerRound);
                    ShowExtras(extras, true);
                    GameFrames(context, rig, 5);
                }
                results[slot++] = new Timing(BenchMath.Median(game), BenchMath.Median(alone), BenchMath.Median(bare), BenchMath.Median(submit));
            }
            GameFrames(context, rig, FramesPerRound, out long allocated);
            Raylib.UnloadMesh(bareMesh);
            Raylib.UnloadShader(bareShader);
            return (results[0], results[1], allocated / (double)FramesPerRound);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // What the demo draws besides the cubes: every top-level object but the camera and the sun.
    private static List<SceneObject> Extras(Scene scene)
    {
        var extras = new List<SceneObject>();
        foreach (var o in scene.AllObjects())
            if (o.Transform.Parent is null && o.GetComponent<Camera>() is null && o.GetComponent<DirectionalLight>() is null) extras.Add(o);
        return extras;
    }

    private static void ShowExtras(List<SceneObject> extras, bool shown)
    {
        foreach (var o in extras) o.SetActive(shown);
    }

    /// <summary>
    /// The level scene played by autoplay from a fresh store, past the intro flight, then the median of
    /// timed rounds at 1280 × 720 and, with the window resized, at 1920 × 1080 (or what the display allowed).
    /// </summary>
    private static (double Small, double Large, string LargeSize) MeasureLevel(Antialiasing antialiasing, bool shadows, out bool msaa, out bool smooth)
    {
        var log = new GameLog();
        using var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 7, Log = log, ComponentAssemblies = [Game.GameAssembly.Instance] });
        context.LoadScene("level");
        context.GetSystem<Autoplayer>();
        // Multisampled as the game's window would be here, not always: on a software renderer that alone doubled the figure.
        msaa = WindowOpener.Open(Width, Height, "Roadsmith render benchmark", ConfigFlags.ResizableWindow, antialiasing, out string? glRenderer);
        // Smoothed as the game would start; the game's governor may later drop it on a slow frame, this keeps it.
        smooth = !msaa && AntialiasingSetting.SmoothEdges(antialiasing, glRenderer);
        Raylib.SetTargetFPS(0);
        try
        {
            using var rig = new DrawRig(log, context.Content.Root);
            rig.Renderer.SmoothEdges = smooth;
            rig.Renderer.Shadows = shadows;
            // Past the intro flight and the tutorial's first tour, into loading and paving.
            GameFrames(context, rig, 600, new Vector2(Width, Height));
            double small = LevelRounds(context, rig, new Vector2(Width, Height));
            Raylib.SetWindowSize(1920, 1080);
            for (int i = 0; i < 10; i++) GameFrames(context, rig, 1, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            double large = LevelRounds(context, rig, size);
            return (small, large, $"{size.X:0} x {size.Y:0}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Each designed level played by autoplay from a fresh store for <see cref="FloorSeconds"/> without
    /// drawing, then its frame at 1280 × 720 against the bare loop of the same picture; a line each.
    /// </summary>
    private static List<(int Level, FloorComparison.Result Result)> MeasureFloors(HostOptions options, bool shadows)
    {
        var choice = options.Antialiasing ?? Antialiasing.Auto;
        bool msaa = WindowOpener.Open(Width, Height, "Roadsmith render benchmark", 0, choice, out string? glRenderer);
        bool smooth = !msaa && AntialiasingSetting.SmoothEdges(choice, glRenderer);
        Raylib.SetTargetFPS(0);
        var results = new List<(int, FloorComparison.Result)>();
        DrawRig? rig = null;
        try
        {
            for (int level = 1; level <= DesignedLevels; level++)
            {
                var log = new GameLog();
                using var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 7, Log = log, ComponentAssemblies = [Game.GameAssembly.Instance] });
                GameSession.LoadFirstScene(context, options with { Level = level, Scene = null, Endless = null });
                context.GetSystem<Autoplayer>();
                for (int f = 0; f < FloorSeconds * 60; f++) context.Frame(1f / 60f);
                rig ??= new DrawRig(log, context.Content.Root);
                rig.Renderer.SmoothEdges = smooth;
                rig.Renderer.Shadows = shadows;
                var result = FloorComparison.Run(context, rig, new Vector2(Width, Height));
                Console.WriteLine(SceneRenderBenchmark.FloorLine($"level {level}", result));
                results.Add((level, result));
            }
            return results;
        }
        finally
        {
            rig?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private const int DesignedLevels = 5;

    // Far enough into a level for roads to be part paved and cars on the finished ones.
    private const int FloorSeconds = 90;

    private static double LevelRounds(GameContext context, DrawRig rig, Vector2 size)
    {
        GameFrames(context, rig, 30, size);
        var rounds = new double[Rounds];
        for (int r = 0; r < Rounds; r++) rounds[r] = GameFrames(context, rig, FramesPerRound, size);
        return BenchMath.Median(rounds);
    }

    // Mixed colours on a grid around the demo, clear of its middle.
    private static List<MeshRenderer> AddCubes(Scene scene, int count)
    {
        var list = new List<MeshRenderer>(count);
        var random = new Random(3);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var o = scene.CreateObject("benchCube" + i);
            float x = (i % side - side / 2f) * 0.9f, z = (i / side - side / 2f) * 0.9f + 14f;
            o.Transform.LocalPosition = new Vector3(x, 0.3f, z);
            o.Transform.LocalScale = new Vector3(0.5f);
            o.Transform.LocalRotation = MathX.Euler(new Vector3(0f, random.NextSingle() * 90f, 0f));
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMesh.Cube;
            r.color = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle());
            list.Add(r);
        }
        return list;
    }

    /// <summary>Median milliseconds per frame of the full game loop: a game frame, UI layout, scene, UI.</summary>
    private static double GameFrames(GameContext context, DrawRig rig, int frames) =>
        GameFrames(context, rig, frames, out _);

    private static double GameFrames(GameContext context, DrawRig rig, int frames, Vector2 size) =>
        GameFrames(context, rig, frames, out _, size);

    private static double GameFrames(GameContext context, DrawRig rig, int frames, out long allocated, Vector2? at = null)
    {
        var times = new double[frames];
        var submits = new double[frames];
        var size = at ?? new Vector2(Width, Height);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.Frame(context, size);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            submits[f] = rig.Renderer.SubmitMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _lastSubmitMedian = BenchMath.Median(submits);
        return BenchMath.Median(times);
    }

    // With the game's edge filter on, the bare loop passes its picture through the same filter: a
    // hand-written program drawing the same smoothed picture would need it too.
    private static double BareFrames(Mesh mesh, Material material, Matrix4x4[] transforms, int count, Camera3D camera, int frames, EdgeSmoothing? edges)
    {
        var times = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            edges?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.ClearBackground(new Raylib_cs.Color(135, 189, 224, 255));
            Raylib.BeginMode3D(camera);
            fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(mesh, material, p, count);
            Raylib.EndMode3D();
            edges?.End();
            Raylib.EndDrawing();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return BenchMath.Median(times);
    }

    /// <summary>Spawns the built game with --frames 1 several times; the median of (first-frame stamp − spawn time).</summary>
    private static double MeasureFirstFrame()
    {
        string self = Environment.ProcessPath ?? "dotnet";
        bool viaHost = Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        string dll = typeof(RenderBenchmark).Assembly.Location;
        string data = Path.Combine(Path.GetTempPath(), "roadsmith-bench-" + Environment.ProcessId);
        var times = new double[Starts];
        try
        {
            for (int i = 0; i < Starts; i++)
            {
                var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                if (viaHost)
                {
                    psi.ArgumentList.Add("exec");
                    psi.ArgumentList.Add(dll);
                }
                foreach (var a in new[] { "--frames", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
                psi.Environment[GameWindow.FirstFrameVariable] = "1";
                double spawned = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
                using var p = Process.Start(psi)!;
                double stamp = double.NaN;
                while (p.StandardOutput.ReadLine() is { } line)
                    if (line.StartsWith("first-frame: ", StringComparison.Ordinal))
                        stamp = double.Parse(line.AsSpan("first-frame: ".Length), CultureInfo.InvariantCulture);
                p.WaitForExit();
                if (double.IsNaN(stamp)) throw new InvalidOperationException($"The game printed no first-frame stamp (exit {p.ExitCode}): {p.StandardError.ReadToEnd().Trim()}");
                times[i] = stamp - spawned;
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return BenchMath.Median(times);
    }

    // The median scene submission of the last GameFrames call, in milliseconds.
    private static double _lastSubmitMedian;
}
