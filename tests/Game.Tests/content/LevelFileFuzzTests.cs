using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Roadsmith.ContentRunner;

namespace Roadsmith.Game.Tests.Content;

/// <summary>
/// Random damage to every scene, part file, template and asset of content/ (values of another kind, keys
/// dropped and renamed, ids duplicated, references broken, lists nested, numbers pushed to the
/// extremes, control characters, templates placing themselves), each case run through the content
/// check: it either passes or reports problems of one line each; no other exception ever comes out.
/// A case that passes is then played for a moment, by autoplay, in the scene the file belongs to. The
/// cases run in a child process, each under a time and a memory cap, so a case that runs away (a
/// far coordinate once made the first frame loop for ever, eating memory) fails instead of hanging the run.
/// </summary>
public sealed partial class LevelFileFuzzTests
{
    /// <summary>
    /// A case number stands for the same damage on each run while the content files and the
    /// sequence of random calls stay the same. Adding or removing one call shifts all that follows.
    /// </summary>
    private const int Seed = 20261224;
    /// <summary>
    /// The closing range check depends on this: with 300 cases, 150 to 299 must be refused, so at
    /// least one must still pass.
    /// </summary>
    private const int Cases = 300;

    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Numbers JSON can hold that a float, an int or a quaternion cannot take as meant.
    private static readonly string[] Extremes = ["1e39", "-1e39", "1e999", "-1e999", "2147483648", "-2147483649", "4294967296", "1e-46", "-0.0", "3.5", "0", "-1", "32",
        "1e10", "-9e9", "3e38", "100001"];
    private static readonly TimeSpan CaseTimeCap = TimeSpan.FromSeconds(5);
    private const int PlayedFrames = 30;

    /// <summary>
    /// The place narrows from file to object, component and field, each of the last three optional
    /// but in that order, followed by a colon, a space and a message that is not empty. For
    /// example, "scenes/a.json, object 'b', field c: bad value" matches.
    /// </summary>
    [GeneratedRegex(@"^(build\.json|(scenes|templates|assets)/[^\n]+?\.json)(, object '[^\n]*?')?(, component [^\n]+?)?(, field [^\n]+?)?: [^\n]+$")]
    private static partial Regex OneLine();

    [Fact]
    public void EveryDamagedFileLoadsOrFailsWithOneLinePerProblem()
    {
        string root = ContentLibrary.Locate();
        var files = ContentFiles(root);
        var random = new Random(Seed);
        var strays = new List<string>();
        int refused = 0;
        using var runner = new ContentRunnerProcess(CaseTimeCap);
        for (int n = 0; n < Known.Length + Cases; n++)
        {
            string file, damaged;
            var tried = new List<string>();
            if (n < Known.Length)
            {
                var known = Known[n];
                file = known.File;
                var top = JsonNode.Parse(files.Single(f => f.File == file).Text, documentOptions: Reading)!;
                known.Damage(FindObject(top, known.Object));
                damaged = top.ToJsonString();
                tried.Add(known.What);
            }
            else
            {
                (file, var text) = files[random.Next(files.Count)];
                damaged = Damage(text, file, random, tried);
            }
            var (scene, level) = PlayedIn(file, random);
            string what = $"case {n}, {file}, {string.Join(" + ", tried)}";
            var outcome = runner.Run(new ContentCase(n, file, damaged, scene, level, PlayedFrames), out var failure);
            if (outcome is null)
            {
                strays.Add($"{what}: {failure}");
                continue;
            }
            if (outcome.Problems.Length > 0) refused++;
            else if (n < Known.Length) strays.Add($"{what}: loaded without a problem");
            foreach (var line in outcome.Problems)
                if (!OneLine().IsMatch(line) || line.Length > 400) strays.Add($"{what}: not one line of the form: {line}");
            if (outcome.Escaped is { } escaped) strays.Add($"{what}, after {outcome.FramesPlayed} frames: {escaped}");
        }
        Assert.True(strays.Count == 0, string.Join("\n", strays.Take(10)));
        // The damage must reach the loader: most cases are refused, some still load.
        Assert.InRange(refused, Cases / 2, Known.Length + Cases - 1);
    }

    /// <summary>Damage found once by hand, played first in every run: each used to load and then hang or fail in play.</summary>
    private static readonly (string File, string Object, string What, Action<JsonObject> Damage)[] Known =
    [
        ("scenes/level/level1.json", "l1pile", "a pile at x = 1e10", o => o["position"] = new JsonArray(1e10, 0, 0)),
        ("scenes/level/level1.json", "l1pile", "a pile scaled 9e9", o => o["scale"] = 9e9),
        ("scenes/level/level1.json", "l1traffic", "a null among a spawner's road parts", o => o["components"]![0]!["_roadParts"]!.AsArray().Insert(0, null)),
    ];

    private static JsonObject FindObject(JsonNode top, string id) =>
        Walk(top).Select(x => x.Node).OfType<JsonObject>().First(o => o["id"] is JsonValue v && v.TryGetValue(out string? s) && s == id);

    /// <summary>The scene a damaged file shows in and the level to store: a level's part file plays that level, templates and assets any level.</summary>
    private static (string Scene, int Level) PlayedIn(string file, Random random)
    {
        int any = 1 + random.Next(5);
        if (file.StartsWith("scenes/level/level", StringComparison.Ordinal) && int.TryParse(file["scenes/level/level".Length..^".json".Length], out int level)) return ("level", level);
        if (file.StartsWith("scenes/", StringComparison.Ordinal) && file.Count(ch => ch == '/') == 1) return (file["scenes/".Length..^".json".Length], any);
        return ("level", any);
    }

    /// <summary>Every scene, part file and template, by its name under content/ ("scenes/level/level1.json").</summary>
    private static List<(string File, string Text)> ContentFiles(string root)
    {
        // Paths are sorted because the file system promises no order, and the seeded index must
        // find the same file each time. Forward slashes let the names fit the "templates/" test in
        // Mutate and the pattern in OneLine on Windows too.
        var files = new List<(string, string)>();
        foreach (var folder in new[] { "scenes", "templates", "assets" })
            foreach (var path in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                files.Add((Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText(path)));
        return files;
    }

    /// <summary>
    /// Mutations build on each other, as each one works on the tree the last one left. Extreme 0
    /// sits in the tree as the string "#extreme0#" and is replaced together with its quotes, so the
    /// file holds a bare number such as 1e999. A marker that a later mutation removed is simply not
    /// found.
    /// </summary>
    private static string Damage(string text, string file, Random random, List<string> tried)
    {
        var top = JsonNode.Parse(text, documentOptions: Reading)!;
        var extremes = new List<string>();
        int mutations = 1 + random.Next(3);
        for (int i = 0; i < mutations; i++) tried.Add(Mutate(top, file, random, extremes));
        string json = top.ToJsonString();
        // Numbers beyond a double cannot live in a node; they go in as markers and are written out here.
        for (int i = 0; i < extremes.Count; i++) json = json.Replace($"\"#extreme{i}#\"", extremes[i]);
        return json;
    }

    private static string Mutate(JsonNode top, string file, Random random, List<string> extremes)
    {
        // The list is complete before anything changes, since altering an object or array while
        // Walk enumerates it would throw.
        var all = Walk(top).ToList();
        var (node, parent, key) = all[random.Next(all.Count)];
        // A case whose guard fails ends in default, as does 9. Cases 3, 4, 6 and 7 choose from
        // their own candidates instead of the node drawn above, and fall back to that node when
        // they have too few.
        switch (random.Next(10))
        {
            case 0 when parent != null:
                Set(parent, key, OtherKind(random));
                return $"{key} swapped for another kind";
            case 1 when parent is JsonObject o:
                o.Remove((string)key);
                return $"{key} dropped";
            case 2 when parent is JsonObject o:
            {
                // The value must leave the object before it goes back in, because a JsonNode that
                // still has a parent cannot be given another. "id" becomes "ID", "idx" or an empty
                // name; a key already so named is overwritten.
                var value = o[(string)key];
                o.Remove((string)key);
                string renamed = random.Next(3) switch { 0 => ((string)key).ToUpperInvariant(), 1 => (string)key + "x", _ => "" };
                o[renamed] = value;
                return $"{key} renamed {renamed}";
            }
            case 3:
            {
                var ids = all.Where(x => x.Node is JsonObject jo && jo["id"] is JsonValue).Select(x => (JsonObject)x.Node!).ToList();
                if (ids.Count < 2) goto default;
                // Going through a string creates a new node, which avoids attaching one node in
                // two places.
                ids[random.Next(ids.Count)]["id"] = ids[random.Next(ids.Count)]["id"]!.GetValue<string>();
                return "an id duplicated";
            }
            case 4:
            {
                var refs = all.Where(x => x.Parent != null && x.Node is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0 && s[0] is '@' or '$').ToList();
                if (refs.Count == 0) goto default;
                var (r, rp, rk) = refs[random.Next(refs.Count)];
                string s = r!.GetValue<string>();
                Set(rp!, rk, random.Next(3) switch { 0 => s + "-gone", 1 => s[..1], _ => s[..1] + "../" + s[1..] });
                return $"reference {s} broken";
            }
            case 5 when parent != null:
                // Cloned because the original still belongs to its parent. 5 turns into [5] or
                // [[5]], and null into [null].
                Set(parent, key, random.Next(2) == 0 ? new JsonArray(node?.DeepClone()) : new JsonArray(new JsonArray(node?.DeepClone())));
                return $"{key} nested in lists";
            case 6:
            {
                var numbers = all.Where(x => x.Parent != null && x.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                if (numbers.Count == 0) goto default;
                var (_, np, nk) = numbers[random.Next(numbers.Count)];
                string extreme = Extremes[random.Next(Extremes.Length)];
                // The marker takes the index that the Add below is about to fill, so these two
                // lines must keep their order.
                Set(np!, nk, $"#extreme{extremes.Count}#");
                extremes.Add(extreme);
                return $"{nk} pushed to {extreme}";
            }
            case 7:
            {
                var texts = all.Where(x => x.Parent != null && x.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                if (texts.Count == 0) goto default;
                var (_, tp, tk) = texts[random.Next(texts.Count)];
                // The long text exceeds the 400 characters allowed per problem line, so a message
                // quoting it whole would be caught.
                Set(tp!, tk, random.Next(2) == 0 ? "a\nb\u0007c\u0000" : new string('w', 5000));
                return $"{tk} given control characters or length";
            }
            case 8 when file.StartsWith("templates/", StringComparison.Ordinal) && top is JsonObject root:
            {
                // "templates/props/cone.json" gives "props/cone". A children entry that is missing
                // or not a list is replaced by a new list first.
                string self = file["templates/".Length..^".json".Length];
                if (root["children"] is not JsonArray children) root["children"] = children = new JsonArray();
                children.Add(new JsonObject { ["id"] = "again", ["template"] = self });
                return "the template placing itself";
            }
            default:
                // The top node has no parent to be changed through, so this mutation leaves the
                // file as it was.
                if (parent is null) return "nothing";
                Set(parent, key, null);
                return $"{key} set to null";
        }
    }

    /// <summary>
    /// Drawn without looking at the old value, so a number can be swapped for 42. Each call builds
    /// new nodes, which are free to be attached.
    /// </summary>
    private static JsonNode? OtherKind(Random random) => random.Next(9) switch
    {
        0 => 42,
        1 => "text",
        2 => true,
        3 => null,
        4 => new JsonArray(),
        5 => new JsonObject(),
        6 => new JsonArray(1, 2, 3),
        7 => new JsonObject { ["x"] = 1 },
        _ => "@nowhere",
    };

    /// <summary>
    /// The key must be of the type Walk paired with this parent: a string for an object, an int for
    /// an array. The casts throw otherwise.
    /// </summary>
    private static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }

    /// <summary>Every node below the top with its parent and its key (a name in an object, a place in a list), the top first.</summary>
    private static IEnumerable<(JsonNode? Node, JsonNode? Parent, object Key)> Walk(JsonNode top)
    {
        // The stack returns the last child first: {"a":1,"b":[2]} yields the top, b, 2, then a.
        // Null values are yielded as well but have nothing below them.
        var stack = new Stack<(JsonNode?, JsonNode?, object)>();
        stack.Push((top, null, ""));
        while (stack.Count > 0)
        {
            var item = stack.Pop();
            yield return item;
            switch (item.Item1)
            {
                case JsonObject o:
                    foreach (var p in o) stack.Push((p.Value, o, p.Key));
                    break;
                case JsonArray a:
                    for (int i = 0; i < a.Count; i++) stack.Push((a[i], a, i));
                    break;
            }
        }
    }
}
