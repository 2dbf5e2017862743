/*
 * Runs a load from JSON text to finished scene, template prototype or asset, with one loader
 * instance per load. Build, BuildTemplate and BuildAsset are the ways in; each hands its building
 * steps to Load, which runs them, then has SetAllFields fill the queued component fields and
 * finally throws whatever problems were collected. The two passes share _pending, the id tables
 * and the parsed JSON, so a document has to stay open until Load returns. The loader is also the
 * IObjectLookup through which ValueReader resolves references.
 */
using System.Text.Json;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// Builds scenes, templates and assets from their JSON files. Objects and components are all made
/// first; field values are set in a second pass, so "@id" references may point anywhere in the file.
/// Every problem of a file is noted and the load goes on; at the end they are thrown together.
/// </summary>
internal sealed partial class SceneFileLoader : IObjectLookup
{
    private readonly GameContext _context;
    /// <summary>
    /// Null while a template prototype or an asset is being built; objects then get no FileId and
    /// are not registered with a scene.
    /// </summary>
    private readonly Scene? _scene;
    /// <summary>
    /// The scene's name, or "template:" or "asset:" with the name. It goes into every instance id
    /// along with the full id.
    /// </summary>
    private readonly string _idScope;
    private readonly LayerTable _layers;
    private readonly HashSet<string> _tags;
    /// <summary>
    /// Maps each instance id given out to the text it was derived from, which lets CheckId detect
    /// collisions.
    /// </summary>
    private readonly Dictionary<int, string> _ids = new();
    private readonly Dictionary<string, SceneObject> _byFullId = new(StringComparer.Ordinal);
    private readonly List<PendingFields> _pending = new();
    /// <summary>
    /// Parents come before their children, because an object is added before its children list is
    /// read.
    /// </summary>
    private readonly List<SceneObject> _built = new();
    /// <summary>
    /// Local and full ids of objects that could not be built.
    /// </summary>
    private readonly HashSet<string> _failedIds = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> _lostComponents = new(ReferenceEqualityComparer.Instance);
    // The templates being placed, outermost first: a template that places itself would never end.
    private readonly List<string> _placing = new();
    private readonly LoadProblems _problems;
    private readonly List<JsonDocument> _documents = new();
    private readonly ValueReader _values;

    private SceneFileLoader(GameContext context, Scene? scene, string idScope, string file)
    {
        _context = context;
        _scene = scene;
        _idScope = idScope;
        // With a scene this is the scene's own table, so layers read from the file land in it
        // directly. Tags are gathered separately and copied to the scene at the end of Build.
        _layers = scene?.Layers ?? new LayerTable();
        _tags = new HashSet<string>(Scene.BuiltInTags, StringComparer.Ordinal);
        _problems = new LoadProblems(file);
        _values = new ValueReader(context, _layers, this);
    }

    /// <summary>
    /// Entry is a view into its JsonDocument and cannot be read once that document is disposed. At
    /// is stored because scope.File may have changed by the time the fields are set.
    /// </summary>
    private sealed record PendingFields(object Target, JsonElement Entry, IdScope Scope, FieldLocation At);

    public static Scene Build(GameContext context, string name, int buildIndex, string json, string file)
    {
        var scene = new Scene(context, name, buildIndex) { File = file };
        var loader = new SceneFileLoader(context, scene, name, file);
        using var doc = ContentLibrary.Parse(json, file);
        var at = new FieldLocation(file);
        try
        {
            loader.BuildScene(doc.RootElement, name, at);
        }
        finally
        {
            // Part documents are released only after both passes, and also when the load throws.
            foreach (var d in loader._documents) d.Dispose();
        }
        // Reached only when the load had no problems, as BuildScene throws otherwise. Objects with
        // a parent are registered too, but just those without one are attached as roots.
        foreach (var o in loader._built)
        {
            o.Scene = scene;
            scene.Register(o);
            if (o.Transform.Parent is null) scene.AttachRoot(o);
        }
        foreach (var t in loader._tags) scene.AddTag(t);
        return scene;
    }

    private void BuildScene(JsonElement top, string name, FieldLocation at)
    {
        Load(() =>
        {
            if (top.ValueKind != JsonValueKind.Object) throw at.Wrong("an object holding the scene", top);
            // Has to come before the objects, whose layers and tags are checked against these
            // tables.
            ReadTables(top, at.File, withGlobal: true);
            foreach (var p in top.EnumerateObject())
                if (p.Name is not ("name" or "layers" or "tags" or "objects"))
                    _problems.Add(at.At(p.Name).Error("unknown key at the top of the scene file (known: name, layers, tags, objects)"));
            var scope = new IdScope(null, "", at.File);
            // A scene without "objects" is valid and stays empty.
            if (!top.TryGetProperty("objects", out var objects)) return;
            if (objects.ValueKind != JsonValueKind.Array) throw at.At("objects").Wrong("a list of objects", objects);
            foreach (var entry in objects.EnumerateArray())
            {
                // An entry with a "part" key stands for a file of objects; anything else is built
                // as an object, and BuildObject reports it if it is not one.
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("part", out var part))
                    _problems.Try(() => BuildPart(entry, part, name, scope));
                else _problems.Try(() => BuildObject(entry, null, scope));
            }
        });
    }

    /// <summary>
    /// A part file's objects join the scene where the part entry stands, exactly as if written
    /// inline: same id scope, so instance ids and save keys do not depend on which file holds them.
    /// </summary>
    private void BuildPart(JsonElement entry, JsonElement partEl, string sceneName, IdScope scope)
    {
        var at = new FieldLocation(scope.File);
        foreach (var p in entry.EnumerateObject())
            if (p.Name != "part") _problems.Add(at.At(p.Name).Error("a part entry holds only \"part\": the part file's name"));
        string part = partEl.ValueKind == JsonValueKind.String ? partEl.GetString()! : "";
        // Drops the five characters of ".json", so "yard.json" and "yard" name the same part.
        if (part.EndsWith(".json", StringComparison.Ordinal)) part = part[..^5];
        if (!ContentLibrary.IsValidName(part)) throw at.At("part").Wrong($"the name of a file in scenes/{sceneName}/", partEl);
        var content = _values.Content ?? throw at.At("part").Error("there is no content folder to find part files in");
        string partFile = $"scenes/{sceneName}/{part}.json";
        // The error is placed at the missing file's path, with the file that named it in the text.
        if (!content.HasPart(sceneName, part)) throw new FieldLocation(partFile).Error($"the part file does not exist (named in {scope.File})");
        // Kept open until the load ends: the part's fields are set in the second pass.
        var doc = ContentLibrary.Parse(content.PartJson(sceneName, part), partFile);
        // Added right after parsing, so the document is disposed even if one of the checks below
        // throws.
        _documents.Add(doc);
        var top = doc.RootElement;
        var partAt = new FieldLocation(partFile);
        if (top.ValueKind != JsonValueKind.Object) throw partAt.Wrong("an object holding \"objects\"", top);
        foreach (var p in top.EnumerateObject())
            if (p.Name != "objects") _problems.Add(partAt.At(p.Name).Error("unknown key at the top of a part file (known: objects)"));
        if (!top.TryGetProperty("objects", out var objects)) return;
        if (objects.ValueKind != JsonValueKind.Array) throw partAt.At("objects").Wrong("a list of objects", objects);
        string sceneFile = scope.File;
        // The scope is shared with the scene, so ids stay common to both, but its file is switched
        // to make errors in these objects name the part file. It is put back in the finally block,
        // or later scene entries would be reported against the part.
        scope.File = partFile;
        try
        {
            foreach (var child in objects.EnumerateArray())
            {
                // Reported and not followed, so parts cannot nest or include each other in a
                // circle.
                if (child.ValueKind == JsonValueKind.Object && child.TryGetProperty("part", out _))
                    _problems.Add(partAt.At("part").Error("a part file cannot list other part files"));
                else _problems.Try(() => BuildObject(child, null, scope));
            }
        }
        finally
        {
            scope.File = sceneFile;
        }
    }

    /// <summary>Builds the inert prototype of a template; <paramref name="remember"/> gets it before its fields are set, so it may refer to itself.</summary>
    public static SceneObject BuildTemplate(GameContext context, string name, JsonElement top, string file, Action<SceneObject> remember)
    {
        // The caller owns the document behind top and has to keep it open until this method
        // returns, since the fields are read from it in the second pass.
        var loader = new SceneFileLoader(context, null, "template:" + name, file);
        // The template counts as being placed from the start, so an instance of itself anywhere
        // below is caught.
        loader._placing.Add(name);
        SceneObject? root = null;
        loader.Load(() =>
        {
            var rootEntry = loader.TemplateRootEntry(top, file, withGlobal: true);
            // Checked here because BuildObject would accept a "template" key and build an
            // instance.
            if (rootEntry.TryGetProperty("template", out _))
                throw new FieldLocation(file).At("template").Error("a template's root cannot itself be a template instance; place it as a child");
            var scope = new IdScope(null, "", file);
            root = loader.BuildObject(rootEntry, null, scope);
            remember(root);
        });
        // Not null here: if the root could not be built, Load has already thrown.
        return root!;
    }

    public static Asset BuildAsset(GameContext context, string name, string json, string file, Type expected)
    {
        var loader = new SceneFileLoader(context, null, "asset:" + name, file);
        using var doc = ContentLibrary.Parse(json, file);
        var top = doc.RootElement;
        var at = new FieldLocation(file);
        if (top.ValueKind != JsonValueKind.Object) throw at.Wrong("an object holding the asset's values", top);
        // The expected type is used unless the file names another, which must be that type or
        // derived from it. An abstract expected type therefore requires a "type" in the file.
        Type type = expected;
        if (top.TryGetProperty("type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String || !JsonText.IsPlainName(typeName.GetString()!))
                throw at.At("type").Wrong("the name of an asset type", typeName);
            var found = context.Types.Find(typeName.GetString()!, typeof(Asset), out var error);
            type = found ?? throw at.At("type").Error(error!);
        }
        if (!expected.IsAssignableFrom(type)) throw at.At("type").Error($"expected a kind of {expected.Name}, found {type.Name}");
        if (type.IsAbstract) throw at.At("type").Error($"name the kind of {expected.Name} with \"type\"");
        var asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.AssetName = name;
        var scope = new IdScope(null, "", file);
        // An asset has no build pass of its own, so its members are set as the build step; entries
        // queued on the way are handled by SetAllFields. "type" is skipped because it chose the
        // class and is not a member.
        loader.Load(() => loader._values.SetMembers(asset, top, at.OnComponent(type.Name), scope, loader._problems, skip: "type"));
        return asset;
    }

    /// <summary>Runs the building steps, then sets every field; throws all problems found, if any.</summary>
    private void Load(Action build)
    {
        // A failure in the build step is noted by Try, and the fields of what was built are still
        // set, so one run reports problems of both passes. StopLoading ends both at once, and the
        // flag passes that on to ThrowIfAny.
        bool stopped = false;
        try
        {
            _problems.Try(build);
            SetAllFields();
        }
        catch (LoadProblems.StopLoading) { stopped = true; }
        _problems.ThrowIfAny(stopped);
    }

    private void SetAllFields()
    {
        // Fields may add pending entries (templates named by "$name" are built on the way), so walk by index.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // Entries are applied in the order they were queued, which is how an instance's
            // override replaces the template's value. "type" and "enabled" were used when the
            // component was made or matched.
            _values.SetMembers(p.Target, p.Entry, p.At, p.Scope, _problems, skip: "type", skip2: "enabled");
        }
    }

    private void ReadTables(JsonElement top, string file, bool withGlobal)
    {
        var at = new FieldLocation(file);
        // The content library's tables go in first, the file's own after them.
        if (withGlobal && _values.Content is { } content)
        {
            foreach (var (n, i) in content.Layers) _layers.Set(n, i);
            foreach (var t in content.Tags) _tags.Add(t);
        }
        if (top.TryGetProperty("layers", out var layers))
        {
            if (layers.ValueKind != JsonValueKind.Object) throw at.At("layers").Wrong("an object of layer names and numbers", layers);
            foreach (var p in layers.EnumerateObject())
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 2.5, which is then reported like 32 or -1.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i) || i is < 0 or > 31 || !JsonText.IsPlainName(p.Name))
                    _problems.Add(at.At("layers").Error($"layer {JsonText.Quote(p.Name)} must have a number from 0 to 31, found {JsonText.Describe(p.Value)}"));
                else _layers.Set(p.Name, i);
            }
        }
        if (top.TryGetProperty("tags", out var tags))
        {
            if (tags.ValueKind != JsonValueKind.Array) throw at.At("tags").Wrong("a list of tag names", tags);
            foreach (var t in tags.EnumerateArray())
            {
                if (t.ValueKind == JsonValueKind.String && JsonText.IsPlainName(t.GetString()!)) _tags.Add(t.GetString()!);
                else _problems.Add(at.At("tags").Wrong("a tag name", t));
            }
        }
    }

    /// <summary>
    /// The scope is asked first, so a template's objects find their own neighbours by local id. If
    /// that gives nothing the text is tried as a full id, so "gate1/door" reaches into an instance
    /// from outside.
    /// </summary>
    SceneObject? IObjectLookup.Find(IdScope scope, string id) => scope.Resolve(id) ?? _byFullId.GetValueOrDefault(id);

    bool IObjectLookup.FailedToLoad(string id) => _failedIds.Contains(id);

    bool IObjectLookup.LostComponents(SceneObject target) => _lostComponents.Contains(target);
}
