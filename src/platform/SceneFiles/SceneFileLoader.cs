using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.Physics;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// Builds scenes, templates and assets from their JSON files. Objects and components are all made
/// first; field values are set in a second pass, so "@id" references may point anywhere in the file.
/// </summary>
internal sealed class SceneFileLoader
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "id", "name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template" };

    private readonly GameContext _context;
    private readonly Scene? _scene;
    private readonly string _idScope;
    private readonly LayerTable _layers;
    private readonly HashSet<string> _tags;
    private readonly Dictionary<int, string> _ids = new();
    private readonly Dictionary<string, SceneObject> _byFullId = new(StringComparer.Ordinal);
    private readonly List<PendingFields> _pending = new();
    private readonly List<SceneObject> _built = new();
    private readonly List<JsonDocument> _documents = new();
    private string _file;

    private SceneFileLoader(GameContext context, Scene? scene, string idScope, string file)
    {
        _context = context;
        _scene = scene;
        _idScope = idScope;
        _file = file;
        _layers = scene?.Layers ?? new LayerTable();
        _tags = new HashSet<string>(Scene.BuiltInTags, StringComparer.Ordinal);
    }

    private sealed class Scope(Scope? parent, string prefix)
    {
        public readonly Dictionary<string, SceneObject> Local = new(StringComparer.Ordinal);
        public Scope? Parent { get; } = parent;
        public string Prefix { get; } = prefix;
        public string File { get; set; } = "";

        public SceneObject? Resolve(string id)
        {
            for (var s = this; s != null; s = s.Parent)
                if (s.Local.TryGetValue(id, out var o)) return o;
            return null;
        }
    }

    private sealed record PendingFields(object Target, ComponentTypeInfo? Info, JsonElement Entry, Scope Scope, string File, string ObjectId, string Component);

    public static Scene Build(GameContext context, string name, int buildIndex, string json, string file)
    {
        var scene = new Scene(context, name, buildIndex) { File = file };
        var loader = new SceneFileLoader(context, scene, name, file);
        try
        {
            using var doc = ContentLibrary.Parse(json, file);
            var top = Expect(doc.RootElement, JsonValueKind.Object, file, null, null, null, "the scene file must hold an object");
            loader.ReadTables(top, withGlobal: true);
            var scope = new Scope(null, "") { File = file };
            if (top.TryGetProperty("objects", out var objects))
            {
                foreach (var entry in Expect(objects, JsonValueKind.Array, file, null, null, "objects", "expected a list of objects").EnumerateArray())
                {
                    if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("part", out var part)) loader.BuildPart(entry, part, name, scope);
                    else loader.BuildObject(entry, null, scope);
                }
            }
            foreach (var p in top.EnumerateObject())
                if (p.Name is not ("name" or "layers" or "tags" or "objects"))
                    throw new SceneLoadException(file, null, null, p.Name, "unknown key at the top of the scene file");
            loader.SetAllFields();
            foreach (var o in loader._built)
            {
                o.Scene = scene;
                scene.Register(o);
                if (o.Transform.Parent is null) scene.AttachRoot(o);
            }
            foreach (var t in loader._tags) scene.AddTag(t);
            return scene;
        }
        finally
        {
            foreach (var d in loader._documents) d.Dispose();
        }
    }

    public static SceneObject BuildTemplate(GameContext context, string name, string json, string file, Action<SceneObject> remember)
    {
        var loader = new SceneFileLoader(context, null, "template:" + name, file);
        try
        {
            var doc = ContentLibrary.Parse(json, file);
            loader._documents.Add(doc);
            var top = Expect(doc.RootElement, JsonValueKind.Object, file, null, null, null, "a template file must hold an object");
            loader.ReadTables(top, withGlobal: true);
            var rootEntry = top.TryGetProperty("object", out var inner) ? inner : top;
            var scope = new Scope(null, "") { File = file };
            var root = loader.BuildObject(rootEntry, null, scope);
            // Remember before the fields are set, so that a template may refer to itself.
            remember(root);
            loader.SetAllFields();
            return root;
        }
        finally
        {
            foreach (var d in loader._documents) d.Dispose();
        }
    }

    public static Asset BuildAsset(GameContext context, string name, string json, string file, Type expected)
    {
        var loader = new SceneFileLoader(context, null, "asset:" + name, file);
        using var doc = ContentLibrary.Parse(json, file);
        var top = Expect(doc.RootElement, JsonValueKind.Object, file, null, null, null, "an asset file must hold an object");
        Type type = expected;
        if (top.TryGetProperty("type", out var typeName))
        {
            var found = context.Types.Find(typeName.GetString() ?? "", typeof(Asset), out var error);
            type = found ?? throw new SceneLoadException(file, null, null, "type", error!);
        }
        if (type.IsAbstract) throw new SceneLoadException(file, null, null, "type", $"name the kind of {expected.Name} with \"type\"");
        var asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.AssetName = name;
        var scope = new Scope(null, "") { File = file };
        loader.SetPlainFields(asset, top, scope, file, name, type.Name, skip: "type");
        return asset;
    }

    /// <summary>
    /// A part file's objects join the scene where the part entry stands, exactly as if written
    /// inline: same id scope, so instance ids and save keys do not depend on which file holds them.
    /// </summary>
    private void BuildPart(JsonElement entry, JsonElement partEl, string sceneName, Scope scope)
    {
        string file = scope.File;
        foreach (var p in entry.EnumerateObject())
            if (p.Name != "part") throw new SceneLoadException(file, null, null, p.Name, "a part entry holds only \"part\": the part file's name");
        string part = partEl.ValueKind == JsonValueKind.String ? partEl.GetString()! : "";
        if (part.EndsWith(".json", StringComparison.Ordinal)) part = part[..^5];
        if (part.Length == 0 || !ContentLibrary.IsValidName(part))
            throw new SceneLoadException(file, null, null, "part", $"expected the name of a file in scenes/{sceneName}/, found {Describe(partEl)}");
        var content = TryContent() ?? throw new SceneLoadException(file, null, null, "part", "there is no content folder to find part files in");
        string json = content.PartJson(sceneName, part, out string partFile);
        var doc = ContentLibrary.Parse(json, partFile);
        _documents.Add(doc);
        var top = Expect(doc.RootElement, JsonValueKind.Object, partFile, null, null, null, "a part file must hold an object");
        foreach (var p in top.EnumerateObject())
            if (p.Name != "objects") throw new SceneLoadException(partFile, null, null, p.Name, "unknown key at the top of a part file (known: objects)");
        if (!top.TryGetProperty("objects", out var objects)) return;
        scope.File = partFile;
        try
        {
            foreach (var child in Expect(objects, JsonValueKind.Array, partFile, null, null, "objects", "expected a list of objects").EnumerateArray())
            {
                if (child.ValueKind == JsonValueKind.Object && child.TryGetProperty("part", out _))
                    throw new SceneLoadException(partFile, null, null, "part", "a part file cannot list other part files");
                BuildObject(child, null, scope);
            }
        }
        finally { scope.File = file; }
    }

    private void ReadTables(JsonElement top, bool withGlobal)
    {
        if (withGlobal)
        {
            var content = TryContent();
            if (content != null)
            {
                foreach (var (n, i) in content.Layers) _layers.Set(n, i);
                foreach (var t in content.Tags) _tags.Add(t);
            }
        }
        if (top.TryGetProperty("layers", out var layers))
        {
            foreach (var p in Expect(layers, JsonValueKind.Object, _file, null, null, "layers", "expected an object of layer names and numbers").EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i) || i is < 0 or > 31)
                    throw new SceneLoadException(_file, null, null, "layers", $"layer '{p.Name}' must have a number from 0 to 31, found {Describe(p.Value)}");
                _layers.Set(p.Name, i);
            }
        }
        if (top.TryGetProperty("tags", out var tags))
            foreach (var t in Expect(tags, JsonValueKind.Array, _file, null, null, "tags", "expected a list of tag names").EnumerateArray())
                _tags.Add(t.GetString() ?? throw new SceneLoadException(_file, null, null, "tags", "expected a tag name"));
    }

    private ContentLibrary? TryContent()
    {
        try { return _context.Content; }
        catch (DirectoryNotFoundException) { return null; }
    }

    private SceneObject BuildObject(JsonElement entry, Transform? parent, Scope scope)
    {
        string file = scope.File;
        Expect(entry, JsonValueKind.Object, file, null, null, null, "expected an object");
        if (!entry.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(idEl.GetString()))
            throw new SceneLoadException(file, null, null, "id", $"every object needs a text id; found {(entry.TryGetProperty("id", out var bad) ? Describe(bad) : "none")}");
        string localId = idEl.GetString()!;
        string fullId = scope.Prefix + localId;
        foreach (var p in entry.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name))
                throw new SceneLoadException(file, localId, null, p.Name, "unknown key on an object (known: " + string.Join(", ", ObjectKeys) + ")");
        if (scope.Local.ContainsKey(localId) || (_scene?.FindByFileId(fullId) != null))
            throw new SceneLoadException(file, localId, null, "id", "duplicate id: another object in the file has it");

        SceneObject obj;
        if (entry.TryGetProperty("template", out var templateEl))
        {
            obj = BuildTemplateInstance(entry, templateEl, parent, scope, localId, fullId);
        }
        else
        {
            obj = new SceneObject(_context, localId) { FileId = _scene != null ? fullId : null };
            scope.Local[localId] = obj;
            RegisterId(obj, fullId, file, localId);
            if (parent != null) parent.AttachChildForBuild(obj.Transform);
            _built.Add(obj);
            if (entry.TryGetProperty("components", out var comps))
            {
                foreach (var componentEntry in Expect(comps, JsonValueKind.Array, file, localId, null, "components", "expected a list of components").EnumerateArray())
                    AddComponentFromEntry(obj, componentEntry, scope, file, localId, fullId);
            }
        }
        ApplyObjectValues(obj, entry, file, localId);
        if (entry.TryGetProperty("children", out var children))
        {
            foreach (var child in Expect(children, JsonValueKind.Array, file, localId, null, "children", "expected a list of objects").EnumerateArray())
                BuildObject(child, obj.Transform, scope);
        }
        return obj;
    }

    private SceneObject BuildTemplateInstance(JsonElement entry, JsonElement templateEl, Transform? parent, Scope scope, string localId, string fullId)
    {
        string file = scope.File;
        string name = templateEl.ValueKind == JsonValueKind.String ? templateEl.GetString()!.TrimStart('$') : "";
        if (name.Length == 0) throw new SceneLoadException(file, localId, null, "template", $"expected a template name, found {Describe(templateEl)}");
        var content = TryContent() ?? throw new SceneLoadException(file, localId, null, "template", "there is no content folder to find templates in");
        string json = content.TemplateJson(name, out string templateFile);
        var doc = ContentLibrary.Parse(json, templateFile);
        _documents.Add(doc);
        var top = doc.RootElement;
        string savedFile = _file;
        _file = templateFile;
        ReadTables(top, withGlobal: false);
        _file = savedFile;
        var rootEntry = top.TryGetProperty("object", out var inner) ? inner : top;
        var inner_scope = new Scope(scope, fullId + "/") { File = templateFile };
        // The instance takes the id given in the scene; the template's own root id names it inside the template.
        var obj = BuildTemplateRoot(rootEntry, parent, inner_scope, fullId, localId);
        scope.Local[localId] = obj;
        if (entry.TryGetProperty("components", out var overrides))
        {
            foreach (var ov in Expect(overrides, JsonValueKind.Array, file, localId, null, "components", "expected a list of components").EnumerateArray())
            {
                if (!ov.TryGetProperty("type", out var typeEl) || typeEl.GetString() is not { } typeName)
                    throw new SceneLoadException(file, localId, null, "components", "each override names the component's \"type\"");
                var type = _context.Types.Find(typeName, typeof(Component), out var error) ?? throw new SceneLoadException(file, localId, typeName, null, error!);
                var target = obj.GetComponent(type);
                if (target is null) AddComponentFromEntry(obj, ov, scope, file, localId, fullId);
                else
                {
                    if (ov.TryGetProperty("enabled", out var en)) SetEnabled(target, en, file, localId, typeName);
                    _pending.Add(new PendingFields(target, ComponentTypeInfo.Of(type), ov, inner_scope, file, localId, typeName));
                }
            }
        }
        return obj;
    }

    private SceneObject BuildTemplateRoot(JsonElement rootEntry, Transform? parent, Scope templateScope, string fullId, string instanceId)
    {
        string file = templateScope.File;
        Expect(rootEntry, JsonValueKind.Object, file, null, null, null, "expected an object");
        string rootLocal = rootEntry.TryGetProperty("id", out var rid) && rid.GetString() is { Length: > 0 } r ? r : "root";
        var obj = new SceneObject(_context, instanceId) { FileId = _scene != null ? fullId : null };
        templateScope.Local[rootLocal] = obj;
        RegisterId(obj, fullId, file, instanceId);
        if (parent != null) parent.AttachChildForBuild(obj.Transform);
        _built.Add(obj);
        if (rootEntry.TryGetProperty("components", out var comps))
            foreach (var componentEntry in comps.EnumerateArray()) AddComponentFromEntry(obj, componentEntry, templateScope, file, rootLocal, fullId);
        ApplyObjectValues(obj, rootEntry, file, rootLocal);
        if (!rootEntry.TryGetProperty("name", out _)) obj.Name = instanceId;
        if (rootEntry.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) BuildObject(child, obj.Transform, templateScope);
        return obj;
    }

    private void AddComponentFromEntry(SceneObject obj, JsonElement componentEntry, Scope scope, string file, string localId, string fullId)
    {
        Expect(componentEntry, JsonValueKind.Object, file, localId, null, null, "expected a component object");
        if (!componentEntry.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new SceneLoadException(file, localId, null, "type", "every component needs a \"type\"");
        string typeName = typeEl.GetString()!;
        var type = _context.Types.Find(typeName, typeof(Component), out var error) ?? throw new SceneLoadException(file, localId, typeName, null, error!);
        Component component;
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            throw new SceneLoadException(file, localId, typeName, null, $"the component could not be made: {(e.InnerException ?? e).Message}", e);
        }
        int index = obj.Components.Count;
        obj.AddComponentForBuild(component);
        component.InstanceId = StableId.ForComponent(_idScope, fullId, index);
        CheckId(component.InstanceId, fullId + "#" + index, file, localId);
        if (componentEntry.TryGetProperty("enabled", out var en)) SetEnabled(component, en, file, localId, typeName);
        _pending.Add(new PendingFields(component, ComponentTypeInfo.Of(type), componentEntry, scope, file, localId, typeName));
    }

    private static void SetEnabled(Component c, JsonElement en, string file, string obj, string comp)
    {
        if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new SceneLoadException(file, obj, comp, "enabled", $"expected true or false, found {Describe(en)}");
        c.SetEnabledForBuild(en.GetBoolean());
    }

    private void ApplyObjectValues(SceneObject obj, JsonElement entry, string file, string id)
    {
        foreach (var p in entry.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    obj.Name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(file, id, null, "name", "a text", v);
                    break;
                case "active":
                    obj.SetActiveForBuild(v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(file, id, null, "active", "true or false", v));
                    break;
                case "tag":
                    string tag = v.GetString() ?? throw Wrong(file, id, null, "tag", "a tag name", v);
                    if (!_tags.Contains(tag)) throw new SceneLoadException(file, id, null, "tag", $"unknown tag '{tag}' (known: {string.Join(", ", _tags)})");
                    obj.Tag = tag;
                    break;
                case "layer":
                    obj.Layer = ReadLayer(v, file, id);
                    break;
                case "position":
                    obj.Transform.LocalPosition = (Vector3)ReadValue(v, typeof(Vector3), null!, file, id, null, "position")!;
                    break;
                case "rotation":
                    obj.Transform.LocalRotation = (Quaternion)ReadValue(v, typeof(Quaternion), null!, file, id, null, "rotation")!;
                    break;
                case "scale":
                    obj.Transform.LocalScale = v.ValueKind == JsonValueKind.Number
                        ? new Vector3(v.GetSingle())
                        : (Vector3)ReadValue(v, typeof(Vector3), null!, file, id, null, "scale")!;
                    break;
            }
        }
    }

    private int ReadLayer(JsonElement v, string file, string id)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and <= 31) return n;
        if (v.ValueKind == JsonValueKind.String)
        {
            int i = _layers.NameToLayer(v.GetString()!);
            if (i >= 0) return i;
            throw new SceneLoadException(file, id, null, "layer", $"unknown layer '{v.GetString()}'; name it in the scene's \"layers\" or in build.json");
        }
        throw Wrong(file, id, null, "layer", "a layer name or a number from 0 to 31", v);
    }

    private void RegisterId(SceneObject obj, string fullId, string file, string localId)
    {
        _byFullId[fullId] = obj;
        obj.InstanceId = StableId.ForObject(_idScope, fullId);
        CheckId(obj.InstanceId, fullId, file, localId);
    }

    private void CheckId(int id, string what, string file, string localId)
    {
        if (_ids.TryGetValue(id, out var other) && other != what)
            throw new SceneLoadException(file, localId, null, "id", $"id collision: '{what}' and '{other}' give the same instance id; rename one of them");
        _ids[id] = what;
    }

    private void SetAllFields()
    {
        // Fields may add pending entries (nested templates), so walk by index.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            SetPlainFields(p.Target, p.Entry, p.Scope, p.File, p.ObjectId, p.Component, skip: "type", skip2: "enabled");
        }
    }

    private void SetPlainFields(object target, JsonElement entry, Scope scope, string file, string objectId, string component, string? skip = null, string? skip2 = null)
    {
        var type = target.GetType();
        var fields = ComponentTypeInfo.PlainMembersOf(type);
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name == skip || p.Name == skip2) continue;
            if (!fields.TryGetValue(p.Name, out var member))
                throw new SceneLoadException(file, objectId, component, p.Name, $"{type.Name} has no field of that name that a scene may set");
            var value = ReadValue(p.Value, member.Type, scope, file, objectId, component, p.Name);
            member.Set(target, value);
        }
    }

    private object? ReadValue(JsonElement v, Type t, Scope scope, string file, string obj, string? comp, string field)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            t = nullable;
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(file, obj, comp, field, "a text", v);
        }
        if (t == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(file, obj, comp, field, "true or false", v);
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw Wrong(file, obj, comp, field, "a whole number", v);
            try { return Convert.ChangeType(n, t, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw Wrong(file, obj, comp, field, $"a whole number that fits a {t.Name}", v); }
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number) throw Wrong(file, obj, comp, field, "a number", v);
            return t == typeof(float) ? (object)v.GetSingle() : v.GetDouble();
        }
        if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(t, e!)) return e;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int en)) return Enum.ToObject(t, en);
            throw Wrong(file, obj, comp, field, $"one of {string.Join(", ", Enum.GetNames(t))}", v);
        }
        if (t == typeof(Vector2)) { var f = Floats(v, 2, 2, file, obj, comp, field); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(v, 3, 3, file, obj, comp, field); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(v, 4, 4, file, obj, comp, field); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion))
        {
            var f = Floats(v, 3, 4, file, obj, comp, field);
            return f.Length == 3 ? MathX.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
            if (v.ValueKind == JsonValueKind.Array)
            {
                var f = Floats(v, 3, 4, file, obj, comp, field);
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            throw Wrong(file, obj, comp, field, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", v);
        }
        if (t == typeof(LayerMask))
        {
            // A mask is written as layer names ("Road" or ["Road", "Ground"]), a number, or { "value": n }.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int bits)) return new LayerMask(bits);
            if (v.ValueKind is JsonValueKind.String or JsonValueKind.Array)
            {
                int mask = 0;
                foreach (var item in v.ValueKind == JsonValueKind.String ? [v] : v.EnumerateArray().ToArray())
                {
                    int layer = item.ValueKind == JsonValueKind.String ? _layers.NameToLayer(item.GetString()!) : -1;
                    if (layer < 0) throw new SceneLoadException(file, obj, comp, field, $"unknown layer {Describe(item)} in a layer mask");
                    mask |= 1 << layer;
                }
                return new LayerMask(mask);
            }
        }
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !IsCollection(t)))
            return ReadReference(v, t, scope, file, obj, comp, field);
        if (typeof(SceneEvent).IsAssignableFrom(t))
            return ReadEvent(v, t, scope, file, obj, comp, field);
        if (typeof(Asset).IsAssignableFrom(t))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Wrong(file, obj, comp, field, "the name of a file in content/assets", v);
            var content = TryContent() ?? throw new SceneLoadException(file, obj, comp, field, "there is no content folder to find assets in");
            return content.Asset(v.GetString()!, t);
        }
        if (t.IsArray)
        {
            var elementType = t.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array) throw Wrong(file, obj, comp, field, "a list", v);
            var arr = Array.CreateInstance(elementType, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray()) arr.SetValue(ReadValue(item, elementType, scope, file, obj, comp, $"{field}[{i}]"), i++);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw Wrong(file, obj, comp, field, "a list", v);
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(ReadValue(item, elementType, scope, file, obj, comp, $"{field}[{i++}]"));
            return list;
        }
        if (!t.IsAbstract && !t.IsInterface && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null))
        {
            if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
            if (v.ValueKind != JsonValueKind.Object) throw Wrong(file, obj, comp, field, $"an object of {t.Name} fields", v);
            object target = Activator.CreateInstance(t, nonPublic: true)!;
            SetPlainFields(target, v, scope, file, obj, comp ?? "", null);
            return target;
        }
        if (!t.IsAbstract && !t.IsInterface && v.ValueKind == JsonValueKind.Object)
        {
            // A positional record: match its constructor's parameters to the keys by name.
            foreach (var ctor in t.GetConstructors())
            {
                var ps = ctor.GetParameters();
                if (ps.Length == 0 || !ps.All(p => p.HasDefaultValue || v.TryGetProperty(p.Name!, out _))) continue;
                var args = new object?[ps.Length];
                for (int i = 0; i < ps.Length; i++)
                    args[i] = v.TryGetProperty(ps[i].Name!, out var pv) ? ReadValue(pv, ps[i].ParameterType, scope, file, obj, comp, $"{field}.{ps[i].Name}") : ps[i].DefaultValue;
                foreach (var p in v.EnumerateObject())
                    if (!ps.Any(x => x.Name == p.Name)) throw new SceneLoadException(file, obj, comp, $"{field}.{p.Name}", $"{t.Name} has no member of that name");
                return ctor.Invoke(args);
            }
        }
        throw new SceneLoadException(file, obj, comp, field, $"a field of type {t.Name} cannot be set from a scene file");
    }

    private static bool IsCollection(Type t) => typeof(IEnumerable).IsAssignableFrom(t);

    private object? ReadReference(JsonElement v, Type t, Scope scope, string file, string obj, string? comp, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw Wrong(file, obj, comp, field, "a reference \"@objectId\" or \"$template\"", v);
        string text = v.GetString()!;
        SceneObject target;
        if (text.StartsWith('@'))
        {
            // Near ids first; "outer/inner" full ids reach into template instances from anywhere.
            target = scope.Resolve(text[1..]) ?? _byFullId.GetValueOrDefault(text[1..])
                ?? throw new SceneLoadException(file, obj, comp, field, $"unresolved reference '{text}': no object has the id '{text[1..]}'");
        }
        else if (text.StartsWith('$'))
        {
            if (!ContentLibrary.IsValidName(text[1..])) throw new SceneLoadException(file, obj, comp, field, $"'{text[1..]}' is not a valid template name");
            var content = TryContent() ?? throw new SceneLoadException(file, obj, comp, field, "there is no content folder to find templates in");
            target = content.Template(text[1..]);
        }
        else throw Wrong(file, obj, comp, field, "a reference \"@objectId\" or \"$template\"", v);
        if (t == typeof(SceneObject)) return target;
        if (t == typeof(Transform)) return target.Transform;
        var component = target.GetComponent(t);
        return component ?? throw new SceneLoadException(file, obj, comp, field, $"'{text}' has no {t.Name} component");
    }

    private object ReadEvent(JsonElement v, Type t, Scope scope, string file, string obj, string? comp, string field)
    {
        var ev = (SceneEvent)Activator.CreateInstance(t)!;
        if (v.ValueKind == JsonValueKind.Null) return ev;
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(file, obj, comp, field, "a list of listeners {\"target\", \"method\", \"argument\"}", v);
        int i = 0;
        foreach (var l in v.EnumerateArray())
        {
            string where = $"{field}[{i++}]";
            if (l.ValueKind != JsonValueKind.Object) throw Wrong(file, obj, comp, where, "a listener object", l);
            if (!l.TryGetProperty("target", out var targetEl) || !l.TryGetProperty("method", out var methodEl) || methodEl.GetString() is not { } method)
                throw new SceneLoadException(file, obj, comp, where, "a listener needs \"target\" and \"method\"");
            var targetObj = (SceneObject)ReadReference(targetEl, typeof(SceneObject), scope, file, obj, comp, where)!;
            string? compName = l.TryGetProperty("component", out var ce) ? ce.GetString() : null;
            bool hasArg = l.TryGetProperty("argument", out var argEl);
            Component? target = null;
            MethodInfo? found = null;
            foreach (var c in targetObj.ComponentList)
            {
                if (compName != null && c.GetType().Name != compName && c.GetType().FullName != compName) continue;
                found = FindListenerMethod(c.GetType(), method, hasArg, t);
                if (found != null) { target = c; break; }
            }
            if (target is null || found is null)
                throw new SceneLoadException(file, obj, comp, where,
                    $"no component on '{targetObj.Name}'{(compName != null ? $" of type {compName}" : "")} has a public method {method} taking {(hasArg ? "one argument" : "no argument or the event's value")}");
            object? arg = null;
            if (hasArg)
            {
                var pType = found.GetParameters()[0].ParameterType;
                arg = ReadValue(argEl, pType, scope, file, obj, comp, where + ".argument");
            }
            foreach (var p in l.EnumerateObject())
                if (p.Name is not ("target" or "method" or "argument" or "component"))
                    throw new SceneLoadException(file, obj, comp, where, $"unknown key '{p.Name}' on a listener");
            ev.SceneListeners.Add(new SceneEventListener(target, found, hasArg, arg));
        }
        return ev;
    }

    /// <summary>Public methods of the component's own types only; the engine's base members are not reachable from data.</summary>
    private static MethodInfo? FindListenerMethod(Type type, string name, bool hasArg, Type eventType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var declaring = m.GetBaseDefinition().DeclaringType;
            if (m.IsSpecialName || declaring is null || declaring == typeof(Component) || !typeof(Component).IsAssignableFrom(declaring)) continue;
            int n = m.GetParameters().Length;
            if (hasArg && n == 1) return m;
            if (!hasArg && n == 0) return m;
            if (!hasArg && n == 1 && PassesValue(eventType)) return m;
        }
        return null;
    }

    /// <summary>Whether the event type hands its listeners a value: it is, or derives from, SceneEvent&lt;T&gt;.</summary>
    private static bool PassesValue(Type eventType)
    {
        for (var t = eventType; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>)) return true;
        return false;
    }

    private static float[] Floats(JsonElement v, int min, int max, string file, string obj, string? comp, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Wrong(file, obj, comp, field, min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers", v);
        var result = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Wrong(file, obj, comp, field, "numbers only", v);
            result[i++] = item.GetSingle();
        }
        return result;
    }

    private static JsonElement Expect(JsonElement e, JsonValueKind kind, string file, string? obj, string? comp, string? field, string problem)
    {
        if (e.ValueKind != kind) throw new SceneLoadException(file, obj, comp, field, $"{problem}, found {Describe(e)}");
        return e;
    }

    private static SceneLoadException Wrong(string file, string? obj, string? comp, string field, string expected, JsonElement found) =>
        new(file, obj, comp, field, $"expected {expected}, found {Describe(found)}");

    internal static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return e.ValueKind switch
        {
            JsonValueKind.String => $"the text {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.True or JsonValueKind.False => $"the value {raw}",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => $"a list {raw}",
            JsonValueKind.Object => $"an object {raw}",
            _ => raw,
        };
    }
}
