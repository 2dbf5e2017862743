using System.Text.Json;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// The content folder: the build list (content/build.json), scene files (scenes/), templates
/// (templates/) and settings assets (assets/). Template files and assets are read once per game.
/// </summary>
public sealed class ContentLibrary
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly GameContext _context;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneLoadException> _brokenTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _templateSources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _replaced = new(StringComparer.Ordinal);
    private readonly List<string> _scenes = new();

    public ContentLibrary(GameContext context, string root)
    {
        _context = context;
        Root = Path.GetFullPath(root);
        string buildFile = Path.Combine(Root, "build.json");
        if (!File.Exists(buildFile)) throw new SceneLoadException(buildFile, null, null, null, "the build list is missing");
        using var doc = Parse(ReadFile(buildFile, "build.json"), "build.json");
        ReadBuildList(doc.RootElement, new FieldLocation("build.json"));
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

    public bool HasScene(string sceneName) => IsValidName(sceneName) && Exists("scenes", sceneName);

    /// <summary>Reads and builds a scene without starting it.</summary>
    public Scene BuildScene(string sceneName, int buildIndex)
    {
        string file = $"scenes/{sceneName}.json";
        if (!HasScene(sceneName)) throw new SceneLoadException(IsValidName(sceneName) ? file : "scenes", null, null, null,
            IsValidName(sceneName) ? "the scene file does not exist" : $"{JsonText.Quote(sceneName)} is not a valid scene name");
        return SceneFileLoader.Build(_context, sceneName, buildIndex, Read("scenes", sceneName), file);
    }

    /// <summary>The template of that name: an inert object tree outside any scene, to be cloned.</summary>
    public SceneObject Template(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        if (_brokenTemplates.TryGetValue(name, out var broken)) throw broken;
        var (top, file) = TemplateSource(name);
        try
        {
            return SceneFileLoader.BuildTemplate(_context, name, top, file, root => _templates[name] = root);
        }
        catch (SceneLoadException e)
        {
            // A template that failed is not kept half-built; asking again gives the same problems.
            _templates.Remove(name);
            _brokenTemplates[name] = e;
            throw;
        }
    }

    /// <summary>Whether the scene has the part file scenes/&lt;scene&gt;/&lt;part&gt;.json.</summary>
    public bool HasPart(string sceneName, string part) => IsValidName(sceneName) && IsValidName(part) && Exists("scenes", sceneName + "/" + part);

    /// <summary>The text of a part file; read at each load of its scene, like the scene file itself.</summary>
    internal string PartJson(string sceneName, string part) => Read("scenes", sceneName + "/" + part);

    // Once read, a template or asset stays for the game even if its file goes.
    public bool HasTemplate(string name) =>
        _templateSources.ContainsKey(name) || _templates.ContainsKey(name) || (IsValidName(name) && Exists("templates", name));

    public bool HasAsset(string name) => _assets.ContainsKey(name) || (IsValidName(name) && Exists("assets", name));

    /// <summary>The parsed file of a template, read once and kept for every instance and the prototype.</summary>
    internal (JsonElement Top, string File) TemplateSource(string name)
    {
        string file = $"templates/{name}.json";
        if (_templateSources.TryGetValue(name, out var top)) return (top, file);
        if (_brokenTemplates.TryGetValue(name, out var broken)) throw broken;
        if (!HasTemplate(name)) throw new SceneLoadException(file, null, null, null, "the template file does not exist");
        try
        {
            using var doc = Parse(Read("templates", name), file);
            top = doc.RootElement.Clone();
        }
        catch (SceneLoadException e)
        {
            _brokenTemplates[name] = e;
            throw;
        }
        _templateSources[name] = top;
        return (top, file);
    }

    /// <summary>The settings asset of that name, read once and shared.</summary>
    public Asset Asset(string name, Type expected)
    {
        var asset = LoadAsset(name, expected);
        if (!expected.IsInstanceOfType(asset))
            throw new SceneLoadException($"assets/{name}.json", null, null, null, $"expected a {expected.Name} asset, found a {asset.GetType().Name}");
        return asset;
    }

    /// <summary>The asset, built as <paramref name="expected"/> unless its file names its type; not checked against the type once built.</summary>
    internal Asset LoadAsset(string name, Type expected)
    {
        if (_assets.TryGetValue(name, out var asset)) return asset;
        string file = $"assets/{name}.json";
        if (!HasAsset(name)) throw new SceneLoadException(IsValidName(name) ? file : "assets", null, null, null,
            IsValidName(name) ? "the asset file does not exist" : $"{JsonText.Quote(name)} is not a valid asset name");
        asset = SceneFileLoader.BuildAsset(_context, name, Read("assets", name), file, expected);
        _assets[name] = asset;
        return asset;
    }

    /// <summary>Names of the scene files in scenes/ (not in its subfolders, which hold part files).</summary>
    public IReadOnlyList<string> SceneFiles() => Names("scenes", SearchOption.TopDirectoryOnly);

    /// <summary>Names of every template in templates/ and its subfolders ("roads/straight").</summary>
    public IReadOnlyList<string> TemplateFiles() => Names("templates", SearchOption.AllDirectories);

    /// <summary>Codes of the languages with a text table in texts/ ("de", "en").</summary>
    public IReadOnlyList<string> TextTableFiles() => Names("texts", SearchOption.TopDirectoryOnly);

    /// <summary>The JSON of the text table for a language code, as <see cref="TextTableFiles"/> names it.</summary>
    public string TextTableJson(string code) => Read("texts", code);

    /// <summary>Serves <paramref name="text"/> in place of a content file from now on ("scenes/level.json"); for tools and tests that try variants.</summary>
    public void Replace(string relativeFile, string text) => _replaced[relativeFile] = text;

    internal static JsonDocument Parse(string json, string file)
    {
        try { return JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            // The reader's own text ends with its position; some of its texts quote the file itself, so keep it short.
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            message = message.Trim().TrimEnd('.');
            if (message.Length > 100) message = message[..97] + "...";
            throw new SceneLoadException(file, null, null, null, $"bad JSON at line {line}, column {column}: {message}", e);
        }
    }

    /// <summary>Whether a name taken from a scene file may name a file: no rooted paths, no climbing out of the folder, no control characters.</summary>
    public static bool IsValidName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= 200 && !name.Any(char.IsControl) && !Path.IsPathRooted(name)
        && !name.Contains('\\') && !name.Split('/').Any(part => part is "" or "." or "..");

    private void ReadBuildList(JsonElement top, FieldLocation at)
    {
        if (top.ValueKind != JsonValueKind.Object) throw at.Wrong("an object with \"scenes\"", top);
        if (top.TryGetProperty("scenes", out var scenes))
        {
            if (scenes.ValueKind != JsonValueKind.Array) throw at.At("scenes").Wrong("a list of scene names", scenes);
            foreach (var s in scenes.EnumerateArray())
                _scenes.Add(s.ValueKind == JsonValueKind.String && IsValidName(s.GetString()!) ? s.GetString()! : throw at.At("scenes").Wrong("scene names", s));
        }
        if (top.TryGetProperty("layers", out var layers))
        {
            if (layers.ValueKind != JsonValueKind.Object) throw at.At("layers").Wrong("an object of layer names and numbers", layers);
            foreach (var p in layers.EnumerateObject())
                Layers[p.Name] = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) && i is >= 0 and <= 31 && JsonText.IsPlainName(p.Name)
                    ? i : throw at.At("layers").Error($"layer {JsonText.Quote(p.Name)} must have a number from 0 to 31, found {JsonText.Describe(p.Value)}");
        }
        if (top.TryGetProperty("tags", out var tags))
        {
            if (tags.ValueKind != JsonValueKind.Array) throw at.At("tags").Wrong("a list of tag names", tags);
            foreach (var t in tags.EnumerateArray())
                Tags.Add(t.ValueKind == JsonValueKind.String && JsonText.IsPlainName(t.GetString()!) ? t.GetString()! : throw at.At("tags").Wrong("a tag name", t));
        }
    }

    private IReadOnlyList<string> Names(string folder, SearchOption depth)
    {
        string dir = Path.Combine(Root, folder);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*.json", depth))
                names.Add(Path.GetRelativePath(dir, f)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/'));
        foreach (var key in _replaced.Keys)
            if (key.StartsWith(folder + "/", StringComparison.Ordinal) && key.EndsWith(".json", StringComparison.Ordinal))
            {
                string name = key[(folder.Length + 1)..^".json".Length];
                if (depth == SearchOption.AllDirectories || !name.Contains('/')) names.Add(name);
            }
        return names.ToList();
    }

    private bool Exists(string folder, string name) => _replaced.ContainsKey($"{folder}/{name}.json") || File.Exists(SafePath(folder, name));

    private string Read(string folder, string name)
    {
        string file = $"{folder}/{name}.json";
        return _replaced.TryGetValue(file, out var text) ? text : ReadFile(SafePath(folder, name), file);
    }

    private static string ReadFile(string path, string file)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(file, null, null, null, $"the file cannot be read ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>A file below the content folder for a name taken from a scene file (checked with <see cref="IsValidName"/>); names cannot climb out of it.</summary>
    private string SafePath(string folder, string name)
    {
        string full = Path.GetFullPath(Path.Combine(Root, folder, name + ".json"));
        string baseDir = Path.GetFullPath(Path.Combine(Root, folder)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(baseDir, StringComparison.Ordinal))
            throw new SceneLoadException(folder, null, null, null, $"{JsonText.Quote(name)} is not a valid name");
        return full;
    }
}
