/*
 * Measures how frame time grows with level size by writing enlarged versions of level 1 to a
 * temporary folder and playing each one. Run prepares the folder, then for each size has Repeat
 * produce the level text, Headless time it in this process and Window time the built game, if
 * FindBuiltGame found one. The level file on disk is what carries the size to both players, so it
 * has to be rewritten before either starts. The source content is only read, and the temporary
 * folder is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Roadsmith.Game;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Bench;

/// <summary>
/// Level 1's content repeated 1×, 10× and 30× side by side, played by autoplay: headless µs per
/// frame, and (with the game built in Release and a display or Xvfb) window ms per frame, each
/// against the scene's object count, so that growth with the size of a level shows.
/// </summary>
public sealed class ScaleBenchmark : IBenchmark
{
    private const float Dt = 1f / 60f;
    private const int WarmFrames = 600, MeasuredFrames = 1200, WindowFrames = 600;
    /// <summary>
    /// Distance between neighbouring copies along x and z.
    /// </summary>
    private const float Spacing = 80f;
    private static readonly int[] Copies = [1, 10, 30];

    public string Name => "scale";


    public void Run(string[] args)
    {
        string source = ContentLibrary.Locate();
        // The process id keeps two runs at the same time out of each other's folder.
        string root = Path.Combine(Path.GetTempPath(), "roadsmith-scale-" + Environment.ProcessId);
        string? game = FindBuiltGame();
        try
        {
            // The game's build output with its own content folder, whose level 1 is rewritten per size.
            string content;
            if (game != null)
            {
                CopyFolder(Path.GetDirectoryName(game)!, Path.Combine(root, "game"));
                game = Path.Combine(root, "game", Path.GetFileName(game));
                // Here the content comes with the copied build output, not from the source folder,
                // so that output must already contain scenes/level for the level file to be
                // written.
                content = Path.Combine(root, "game", "content");
            }
            else
            {
                content = Path.Combine(root, "content");
                CopyFolder(source, content);
            }
            string levelFile = Path.Combine(content, "scenes", "level", "level1.json");
            // Read from the source rather than the working copy, which is overwritten for each
            // size; otherwise the 30 copies would be made from a level already repeated 10 times.
            string original = File.ReadAllText(Path.Combine(source, "scenes", "level", "level1.json"));

            Console.WriteLine("copies  objects  headless us/frame (median, 99th, longest)  window ms/frame");
            var rows = new List<string>(Copies.Length);
            foreach (int copies in Copies)
            {
                File.WriteAllText(levelFile, Repeat(original, copies));
                // Only the first size warms up the code, since compiled code stays in the process
                // for the later ones.
                var (objects, micros, tail) = Headless(content, copies == Copies[0]);
                string window = game is null ? "-" : Window(game, root) is { } ms ? ms.ToString("0.00", CultureInfo.InvariantCulture) : "-";
                Console.WriteLine($"{copies,6}  {objects,7}  {micros,8:0.0} {tail.P99,8:0.0} {tail.Max,8:0.0}                      {window,8}");
                rows.Add($"{copies}x {objects} objects {micros:0.0} us" + (window == "-" ? "" : $" {window} ms"));
            }
            if (game is null) Console.WriteLine("(no window figures: build the game first with dotnet build -c Release src/desktop)");
            Console.WriteLine("scale: " + string.Join(", ", rows));
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is ignored so
            // that cleaning up does not hide the benchmark's result or its real error.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static (int Objects, double Micros, (double P99, double Max) Tail) Headless(string content, bool warm)
    {
        if (warm) Measure.WarmUntilSettled(() => Play(content, 300, out _, out _));
        int objects = Play(content, MeasuredFrames, out double micros, out var tail);
        return (objects, micros, tail);
    }

    // Median µs per frame, and the slow tail, over the frames after a warm-up stretch; returns the object count.
    private static int Play(string content, int frames, out double micros, out (double P99, double Max) tail)
    {
        // Each play gets a new data folder beside the content, so nothing saved by one play
        // reaches the next. The context is disposed at the end of the try block, before the folder
        // is deleted.
        string data = Path.Combine(content, "..", "data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var context = BenchGames.LevelOnDisk(data, content);
            context.GetSystem<Autoplayer>();
            var times = new double[frames];
            for (int i = 0; i < WarmFrames; i++) context.Frame(Dt);
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                context.Frame(Dt);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Array.Sort(times);
            micros = times[frames / 2];
            // The times are sorted by now: with 1200 frames the median is index 600, the 99th
            // percentile index 1188 and the longest index 1199.
            tail = (times[frames * 99 / 100], times[^1]);
            int objects = 0;
            foreach (var _ in context.ActiveScene!.AllObjects()) objects++;
            return objects;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // Wall time from the first frame to the exit, per frame, of the built game playing by itself.
    private static double? Window(string game, string root)
    {
        // The sizes share this folder name, so what the previous size left is removed first.
        string data = Path.Combine(root, "window-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        // Without a DISPLAY the game is started through xvfb-run, which gives it a virtual screen.
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(display ? game : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!display)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game }) start.ArgumentList.Add(a);
        }
        foreach (var a in new[] { "--scene", "level", "--data-dir", data, "--frames", WindowFrames.ToString(CultureInfo.InvariantCulture), "--autoplay" })
            start.ArgumentList.Add(a);
        start.Environment["ROADSMITH_FIRST_FRAME_STAMP"] = "1";
        try
        {
            using var process = Process.Start(start)!;
            double? first = null;
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                // The stamp is read as Unix time in milliseconds, the same scale as the end time
                // it is subtracted from.
                if (line.StartsWith("first-frame: ", StringComparison.Ordinal))
                    first = double.Parse(line["first-frame: ".Length..], CultureInfo.InvariantCulture);
            }
            process.WaitForExit();
            // Taken after the process has exited, so the game's shutdown is included in the
            // figure.
            double end = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
            if (process.ExitCode != 0 || first is null)
            {
                Console.WriteLine($"  the window run failed ({process.ExitCode}): {process.StandardError.ReadToEnd().Trim()}");
                return null;
            }
            // The clock starts at the first frame, which leaves 599 of the 600 frames to divide
            // by: 9584 ms gives 16 ms per frame.
            return (end - first.Value) / (WindowFrames - 1);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the program cannot be started, for example when
            // xvfb-run is not installed; the window column then shows a dash.
            Console.WriteLine($"  no window run: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The level part with its content object copied side by side: every id defined in the file gets
    /// a suffix in each copy, and so do the references to them; references to shared objects stay.
    /// </summary>
    internal static string Repeat(string levelPart, int copies)
    {
        // The parser rejects comments by default, so they are skipped, and the text returned has
        // none.
        var doc = JsonNode.Parse(levelPart, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var objects = doc["objects"]!.AsArray();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in objects) CollectIds(o!, ids);
        // Cloned before the loop, because the loop appends to the array these come from and a node
        // can have only one parent.
        var originals = objects.Select(o => o!.DeepClone()).ToList();
        // Lays the copies out in a roughly square grid: 10 copies take 4 columns, 30 take 6.
        int columns = (int)Math.Ceiling(Math.Sqrt(copies));
        for (int k = 1; k < copies; k++)
        {
            foreach (var o in originals)
            {
                var copy = o.DeepClone();
                Rename(copy, ids, "~" + k.ToString(CultureInfo.InvariantCulture));
                var p = copy["position"]?.AsArray();
                float x = (float)(p?[0]?.GetValue<double>() ?? 0), y = (float)(p?[1]?.GetValue<double>() ?? 0), z = (float)(p?[2]?.GetValue<double>() ?? 0);
                // The original stays at cell 0. With 6 columns, copy 8 lands in column 2 of row 1,
                // so it moves by 160 in x and 80 in z. Only top-level objects are shifted; a
                // missing position counts as zero.
                copy["position"] = new JsonArray(x + k % columns * Spacing, y, z + k / columns * Spacing);
                objects.Add(copy);
            }
        }
        return doc.ToJsonString();
    }

    /// <summary>
    /// Gathers ids through nested children across the whole file before any renaming, so a
    /// reference to an object defined later is recognised too.
    /// </summary>
    private static void CollectIds(JsonNode node, HashSet<string> ids)
    {
        if (node["id"]?.GetValue<string>() is { } id) ids.Add(id);
        if (node["children"] is JsonArray children)
            foreach (var c in children) CollectIds(c!, ids);
    }

    private static void Rename(JsonNode node, HashSet<string> ids, string suffix)
    {
        switch (node)
        {
            case JsonObject o:
                // The keys are copied first because the loop assigns to the object it is walking.
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    var value = o[key];
                    if (value is JsonValue v && v.TryGetValue<string>(out var s))
                    {
                        if (key == "id" && ids.Contains(s)) o[key] = s + suffix;
                        else if (s.StartsWith('@') && ids.Contains(s[1..])) o[key] = s + suffix;
                    }
                    else if (value != null) Rename(value, ids, suffix);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith('@') && ids.Contains(s[1..])) a[i] = s + suffix;
                    else if (a[i] != null) Rename(a[i]!, ids, suffix);
                }
                break;
        }
    }

    /// <summary>
    /// Climbs from the folder of the running program towards the root and returns the first Release
    /// build it meets, or null if there is none.
    /// </summary>
    internal static string? FindBuiltGame()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string exe = Path.Combine(d.FullName, "src", "desktop", "bin", "Release", "net10.0", "roadsmith");
            if (File.Exists(exe)) return exe;
        }
        return null;
    }

    /// <summary>
    /// Creates the whole folder tree first, so each file's target folder exists when it is copied.
    /// </summary>
    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target, overwrite: true);
            // The copied game needs its execute permission to be started by Window.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
