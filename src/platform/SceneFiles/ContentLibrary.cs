using System.Text.Json;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// The content folder: the build list (content/build.json), scene files (scenes/), templates
/// (templates/) and settings assets (assets/). Templates and assets are read once per game.
/// </summary>
public sealed class ContentLibrary
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly GameContext _context;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly List<string> _scenes = new();

    public ContentLibrary(GameContext context, string root)
    {
        _context = context;
        Root = Path.GetFullPath(root);
        string buildFile = Path.Combine(Root, "build.json");
        if (!File.Exists(buildFile)) throw new SceneLoadException(buildFile, null, null, null, "the build list is missing");
        using var doc = Parse(File.ReadAllText(buildFile), "build.json");
        var top = doc.RootElement;
        if (top.TryGetProperty("scenes", out var scenes) && scenes.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in scenes.EnumerateArray())
                _scenes.Add(s.GetString() ?? throw new SceneLoadException("build.json", null, null, "scenes", "expected scene names"));
        }
        if (top.TryGetProperty("layers", out var layers))
            foreach (var p in layers.EnumerateObject()) Layers[p.Name] = p.Value.GetInt32();
        if (top.TryGetProperty("tags", out var tags))
            foreach (var t in tags.EnumerateArray()) Tags.Add(t.GetString() ?? "");
    }

    public string Root { get; }

    /// <summary>Scene names in build order; a scene's build index is its place here.</summary>
    public IReadOnlyList<string> BuildList => _scenes;

    /// <summary>Layers every scene and template knows, from the build list.</summary>
    public Dictionary<string, int> Layers { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Tags { get; } = new(StringComparer.Ordinal);

    /// <summary>The content folder next to the program, or the nearest one above the working folder.</summary>
    public static string Locate()
    {
        var candidates = new List<string> { Path.Combine(AppContext.BaseDirectory, "content") };
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent) candidates.Add(Path.Combine(d.FullName, "content"));
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent) candidates.Add(Path.Combine(d.FullName, "content"));
        foreach (var c in candidates)
            if (File.Exists(Path.Combine(c, "build.json"))) return c;
        throw new DirectoryNotFoundException("No content folder with a build.json was found next to the program or above the working folder.");
    }

    public string SceneNameAt(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
            throw new SceneLoadException("build.json", null, null, null, $"there is no scene with build index {buildIndex} (the list has {_scenes.Count})");
        return _scenes[buildIndex];
    }

    public int BuildIndexOf(string sceneName) => _scenes.IndexOf(sceneName);

    public bool HasScene(string sceneName) => File.Exists(SafePath("scenes", sceneName, "scene"));

    /// <summary>Reads and builds a scene without starting it.</summary>
    public Scene BuildScene(string sceneName, int buildIndex)
    {
        string path = SafePath("scenes", sceneName, "scene");
        if (!File.Exists(path)) throw new SceneLoadException($"scenes/{sceneName}.json", null, null, null, "the scene file does not exist");
        return SceneFileLoader.Build(_context, sceneName, buildIndex, File.ReadAllText(path), $"scenes/{sceneName}.json");
    }

    /// <summary>The template of that name: an inert object tree outside any scene, to be cloned.</summary>
    public SceneObject Template(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        string file = $"templates/{name}.json";
        string path = SafePath("templates", name, "template");
        if (!File.Exists(path)) throw new SceneLoadException(file, null, null, null, "the template file does not exist");
        var built = SceneFileLoader.BuildTemplate(_context, name, File.ReadAllText(path), file, root => _templates[name] = root);
        return built;
    }

    /// <summary>A part file of a scene (scenes/&lt;scene&gt;/&lt;part&gt;.json), named without ".json".</summary>
    internal string PartJson(string sceneName, string part, out string file)
    {
        file = $"scenes/{sceneName}/{part}.json";
        string path = SafePath("scenes", sceneName + "/" + part, "part file");
        if (!File.Exists(path)) throw new SceneLoadException(file, null, null, null, "the part file does not exist");
        return File.ReadAllText(path);
    }

    internal string TemplateJson(string name, out string file)
    {
        file = $"templates/{name}.json";
        string path = SafePath("templates", name, "template");
        if (!File.Exists(path)) throw new SceneLoadException(file, null, null, null, "the template file does not exist");
        return File.ReadAllText(path);
    }

    /// <summary>The settings asset of that name, read once and shared.</summary>
    public Asset Asset(string name, Type expected)
    {
        if (!_assets.TryGetValue(name, out var asset))
        {
            string file = $"assets/{name}.json";
            string path = SafePath("assets", name, "asset");
            if (!File.Exists(path)) throw new SceneLoadException(file, null, null, null, "the asset file does not exist");
            asset = SceneFileLoader.BuildAsset(_context, name, File.ReadAllText(path), file, expected);
            _assets[name] = asset;
        }
        if (!expected.IsInstanceOfType(asset))
            throw new SceneLoadException($"assets/{name}.json", null, null, null, $"expected a {expected.Name} asset, found a {asset.GetType().Name}");
        return asset;
    }

    internal static JsonDocument Parse(string json, string file)
    {
        try { return JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut].TrimEnd(' ', '.');
            throw new SceneLoadException(file, null, null, null, $"bad JSON at line {line}: {message}", e);
        }
    }

    /// <summary>Whether a name taken from a scene file may name a file: no rooted paths, no climbing out of the folder.</summary>
    public static bool IsValidName(string name) =>
        !string.IsNullOrWhiteSpace(name) && !Path.IsPathRooted(name) && !name.Contains('\\')
        && !name.Split('/').Any(part => part is "" or "." or "..");

    /// <summary>A file below the content folder for a name taken from a scene file; names cannot climb out of it.</summary>
    private string SafePath(string folder, string name, string what)
    {
        if (!IsValidName(name))
            throw new SceneLoadException(folder, null, null, null, $"'{name}' is not a valid {what} name");
        string full = Path.GetFullPath(Path.Combine(Root, folder, name + ".json"));
        string baseDir = Path.GetFullPath(Path.Combine(Root, folder)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(baseDir, StringComparison.Ordinal))
            throw new SceneLoadException(folder, null, null, null, $"'{name}' is not a valid {what} name");
        return full;
    }
}
