using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Roadsmith.Game;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Bench;

/// <summary>
/// Level 2 with its roads full of cars: a copy of the content whose level 2 spawners start at once and
/// keep about 200 cars (--cars N) on the level's two routes. Counts them headless after 40 s, then, with
/// the game built in Release, runs its scene render benchmark on that content at 1920 × 1080
/// (--width/--height) under Xvfb when there is no display, with --antialiasing and --shadows passed on when given,
/// and repeats its figures.
/// </summary>
public sealed class Level2CarsBenchmark : IBenchmark
{
    private const float Speed = 1.5f, FillSeconds = 40f;

    public string Name => "level2cars";

    public void Run(string[] args)
    {
        int cars = IntArg(args, "--cars", 200), width = IntArg(args, "--width", 1920), height = IntArg(args, "--height", 1080);
        // The window run keeps to this many cores (taskset), software rendering threads included.
        int cores = Math.Min(IntArg(args, "--cores", 8), Environment.ProcessorCount);
        string source = ContentLibrary.Locate();
        string content = Path.Combine(Path.GetTempPath(), "roadsmith-level2cars-" + Environment.ProcessId);
        try
        {
            ScaleBenchmark.CopyFolder(source, content);
            string file = Path.Combine(content, "scenes", "level", "level2.json");
            string original = File.ReadAllText(file);
            // The routes' curves run a little shorter than the lines through their points: one
            // measured fill corrects the pace.
            File.WriteAllText(file, FillWithCars(original, cars, 1f, out _));
            int first = Headless(content);
            float pace = first > 0 ? first / (float)cars : 1f;
            File.WriteAllText(file, FillWithCars(original, cars, pace, out string plan));
            Console.WriteLine(plan);
            int driving = Headless(content);
            Console.WriteLine($"headless after {FillSeconds:0} s: {driving} cars driving ({first} before the pace was corrected)");

            string? game = ScaleBenchmark.FindBuiltGame();
            if (game is null)
            {
                Console.WriteLine("(no window figures: build the game first with dotnet build -c Release src/desktop)");
                Console.WriteLine($"level2cars: {driving} cars");
                return;
            }
            int aa = Array.IndexOf(args, "--antialiasing");
            int sh = Array.IndexOf(args, "--shadows");
            var figure = Window(game, content, width, height, cores, aa >= 0 && aa + 1 < args.Length ? args[aa + 1] : null,
                sh >= 0 && sh + 1 < args.Length ? args[sh + 1] : null);
            Console.WriteLine($"level2cars: {driving} cars, {cores} cores, {figure ?? "no window figure"}");
        }
        finally
        {
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The level part with every car spawner's traffic started by a <c>TrafficOnStart</c> and paced so
    /// that, at <see cref="Speed"/>, each route keeps its share of <paramref name="cars"/>: a car every
    /// route length / speed / share seconds (times <paramref name="pace"/>), unrandomised.
    /// </summary>
    internal static string FillWithCars(string levelPart, int cars, float pace, out string plan)
    {
        var doc = JsonNode.Parse(levelPart, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var objects = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        Walk(doc, o => { if (o["id"]?.GetValue<string>() is { } id) objects[id] = o; });
        var spawners = new List<(string Id, JsonObject Component)>();
        Walk(doc, o =>
        {
            if (o["components"] is not JsonArray components) return;
            foreach (var c in components)
                if (c is JsonObject co && co["type"]?.GetValue<string>() == "CarPathSpawner" && o["id"]?.GetValue<string>() is { } id)
                    spawners.Add((id, co));
        });
        if (spawners.Count == 0) throw new InvalidOperationException("The level part has no car spawner.");
        var lines = new List<string>();
        foreach (var (id, spawner) in spawners)
        {
            float length = RouteLength(spawner, objects);
            float share = cars / (float)spawners.Count;
            float delay = length / Speed / share * pace;
            spawner["_carsSpeed"] = Speed;
            spawner["_carsSpawnDelay"] = delay;
            spawner["_randomizeSpawn"] = false;
            lines.Add($"{id}: route {length:0.0} m, a car every {delay:0.000} s at {Speed} m/s");
        }
        var root = (JsonObject)doc["objects"]![0]!;
        var children = root["children"] as JsonArray ?? new JsonArray();
        root["children"] = children;
        var refs = new JsonArray();
        foreach (var (id, _) in spawners) refs.Add("@" + id);
        children.Add(new JsonObject
        {
            ["id"] = "benchTraffic",
            ["components"] = new JsonArray { new JsonObject { ["type"] = "TrafficOnStart", ["_spawners"] = refs } },
        });
        plan = string.Join(Environment.NewLine, lines);
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    // The polyline through the route's path points: a little shorter than the curve, so a few more cars.
    private static float RouteLength(JsonObject spawner, Dictionary<string, JsonObject> objects)
    {
        float longest = 0f;
        foreach (var route in spawner["_paths"]!.AsArray())
        {
            string pathId = route!["path"]!.GetValue<string>().TrimStart('@');
            var points = objects[pathId]["components"]!.AsArray()
                .First(c => c!["type"]!.GetValue<string>() == "BezierPath")!["points"]!.AsArray()
                .Select(p => new Vector3(p![0]!.GetValue<float>(), p[1]!.GetValue<float>(), p[2]!.GetValue<float>())).ToList();
            float length = 0f;
            for (int i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
            longest = Math.Max(longest, length);
        }
        return longest;
    }

    private static void Walk(JsonNode? node, Action<JsonObject> visit)
    {
        switch (node)
        {
            case JsonObject o:
                visit(o);
                foreach (var (_, v) in o) Walk(v, visit);
                break;
            case JsonArray a:
                foreach (var v in a) Walk(v, visit);
                break;
        }
    }

    private static int Headless(string content)
    {
        using var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 7, ContentRoot = content, ComponentAssemblies = [GameAssembly.Instance] });
        context.Store.SetInt("Level", 2);
        context.LoadScene("level");
        for (int i = 0; i < FillSeconds * 60; i++) context.Frame(1f / 60f);
        return context.ActiveScene!.FindAll<Car>(includeInactive: false).Count(c => !c.IsParked);
    }

    // The game's own scene render benchmark on the filled content; its lines are passed on.
    private static string? Window(string game, string content, int width, int height, int cores, string? antialiasing, string? shadows)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("0-" + (cores - 1).ToString(CultureInfo.InvariantCulture));
        if (!display)
            foreach (var a in new[] { "xvfb-run", "-a", "-s", $"-screen 0 {width}x{height}x24" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(game);
        // Mesa's software renderer sizes its thread pool by the cores it sees, not by the affinity.
        start.Environment["LP_NUM_THREADS"] = cores.ToString(CultureInfo.InvariantCulture);
        foreach (var a in new[] { "--bench-render", "--scene", "level", "--level", "2", "--content", content,
                                  "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        if (antialiasing is not null)
        {
            start.ArgumentList.Add("--antialiasing");
            start.ArgumentList.Add(antialiasing);
        }
        if (shadows is not null)
        {
            start.ArgumentList.Add("--shadows");
            start.ArgumentList.Add(shadows);
        }
        try
        {
            using var process = Process.Start(start)!;
            string? last = null, line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                Console.WriteLine("  " + line);
                last = line;
            }
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                Console.WriteLine($"  the window run failed ({process.ExitCode}): {process.StandardError.ReadToEnd().Trim()}");
                return null;
            }
            return last is { } l && l.StartsWith("render ", StringComparison.Ordinal) ? l[(l.IndexOf(':') + 2)..] : last;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.WriteLine($"  no window run: {e.Message}");
            return null;
        }
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
