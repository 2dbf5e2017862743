/*
 * Turns the JSON entries of an object list into scene objects, depth first. BuildObjects gives
 * each entry to BuildObject, which settles its id; BuildNamedObject then makes the object, adds
 * its components, applies its own values and goes on to its children. Component fields are not
 * read here but queued in _pending, as objects further on have no id yet. Mistakes go to
 * _problems, mostly one Try per step, so that one bad entry or value does not hide the next. Ids
 * are recorded in the scope, _byFullId and _ids as objects are made, and later entries are checked
 * against them.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles.Values;

namespace Roadsmith.Platform.SceneFiles;

// Objects, their components and their own values (name, placement, layer, tag).
internal sealed partial class SceneFileLoader
{
    /// <summary>
    /// A new key must be added here, or BuildNamedObject reports it as unknown, and also to
    /// ApplyObjectValue if it sets a value on the object.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template"];

    /// <summary>Builds each entry of an "objects" or "children" list; an entry that fails is noted and left out.</summary>
    private void BuildObjects(JsonElement list, Transform? parent, IdScope scope, FieldLocation at)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            // Noted rather than thrown: for a "children" list the parent is already built, and
            // throwing would mark its id as failed.
            _problems.Add(at.Wrong("a list of objects", list));
            return;
        }
        // Each entry has its own Try, so a failed child fails neither its parent nor its siblings.
        // StopLoading is not caught by Try and ends the whole walk.
        foreach (var entry in list.EnumerateArray())
            _problems.Try(() => BuildObject(entry, parent, scope));
    }

    private SceneObject BuildObject(JsonElement entry, Transform? parent, IdScope scope)
    {
        var at = new FieldLocation(scope.File);
        if (entry.ValueKind != JsonValueKind.Object) throw at.Wrong("an object", entry);
        bool hasId = entry.TryGetProperty("id", out var idEl);
        // The kind is tested before GetString, which throws on a value that is neither text nor
        // null. An empty id, or one over 200 characters, is refused here too.
        if (!hasId || idEl.ValueKind != JsonValueKind.String || !JsonText.IsPlainName(idEl.GetString()!))
            throw at.At("id").Error($"every object needs a text id; found {(hasId ? JsonText.Describe(idEl) : "none")}");
        string localId = idEl.GetString()!;
        // With the prefix "gate/" the local id "door" gives "gate/door"; with an empty prefix both
        // ids are the same.
        string fullId = scope.Prefix + localId;
        try
        {
            return BuildNamedObject(entry, parent, scope, localId, fullId, at.OnObject(localId));
        }
        catch (SceneLoadException)
        {
            // Both forms are kept because a reference may use either; FailedToLoad is asked about
            // such ids. The rethrow lets the Try in BuildObjects note the problem.
            _failedIds.Add(localId);
            _failedIds.Add(fullId);
            throw;
        }
    }

    private SceneObject BuildNamedObject(JsonElement entry, Transform? parent, IdScope scope, string localId, string fullId, FieldLocation objAt)
    {
        foreach (var p in entry.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0)
                _problems.Add(objAt.At(p.Name).Error($"unknown key on an object (known: {string.Join(", ", ObjectKeys)})"));
        // Tested before anything is made, against this scope, everything this load has registered
        // and, when there is a scene, the objects already in it.
        if (scope.Local.ContainsKey(localId) || _byFullId.ContainsKey(fullId) || _scene?.FindByFileId(fullId) != null)
            throw objAt.At("id").Error("duplicate id: another object in the file has it");

        SceneObject obj;
        if (entry.TryGetProperty("template", out var templateEl))
        {
            obj = BuildTemplateInstance(entry, templateEl, parent, scope, localId, fullId, objAt);
        }
        else
        {
            // FileId is set only when building into a scene. The id is registered before the
            // object is attached, so an id collision ends the entry before the object joins its
            // parent or _built.
            obj = new SceneObject(_context, localId) { FileId = _scene != null ? fullId : null };
            scope.Local[localId] = obj;
            RegisterId(obj, fullId, objAt);
            parent?.AttachChildForBuild(obj.Transform);
            _built.Add(obj);
            if (entry.TryGetProperty("components", out var comps)) ReadComponents(obj, comps, scope, objAt, fullId);
        }
        // Runs after the template instance is made, so a position in the entry replaces the one
        // the instance came with.
        ApplyObjectValues(obj, entry, objAt);
        // Children use the same scope and their parent's id is not put before theirs, so an id
        // must be unique among all objects of the scope, not just among siblings.
        if (entry.TryGetProperty("children", out var children)) BuildObjects(children, obj.Transform, scope, objAt.At("children"));
        return obj;
    }

    private void ReadComponents(SceneObject obj, JsonElement list, IdScope scope, FieldLocation objAt, string fullId)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            _problems.Add(objAt.At("components").Wrong("a list of components", list));
            return;
        }
        // The object stays without the failed component and is remembered in _lostComponents,
        // which lets LostComponents tell a failed entry from one that was not written.
        foreach (var entry in list.EnumerateArray())
            if (!_problems.Try(() => AddComponentFromEntry(obj, entry, scope, objAt, fullId))) _lostComponents.Add(obj);
    }

    /// <summary>The component type an entry names; a load error when the entry is not a component or names no known type.</summary>
    private Type ComponentType(JsonElement entry, FieldLocation objAt, out string typeName)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw objAt.At("components").Wrong("a component object", entry);
        bool hasType = entry.TryGetProperty("type", out var typeEl);
        if (!hasType || typeEl.ValueKind != JsonValueKind.String || !JsonText.IsPlainName(typeEl.GetString()!))
            throw objAt.At("type").Error($"every component needs a \"type\" naming it; found {(hasType ? JsonText.Describe(typeEl) : "none")}");
        typeName = typeEl.GetString()!;
        // Find returns null with an error text for a name it cannot resolve to a Component type.
        return _context.Types.Find(typeName, typeof(Component), out var error) ?? throw objAt.OnComponent(typeName).Error(error!);
    }

    private void AddComponentFromEntry(SceneObject obj, JsonElement entry, IdScope scope, FieldLocation objAt, string fullId)
    {
        var type = ComponentType(entry, objAt, out string typeName);
        var at = objAt.OnComponent(typeName);
        Component component;
        // A private parameterless constructor will do. An exception thrown inside the constructor
        // arrives wrapped, so the message is taken from the inner one.
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            throw at.Error($"the component could not be made: {(e.InnerException ?? e).Message}", e);
        }
        // Taken before the component is added, so the first one gets 0 and is recorded as
        // "gate/door#0". The index goes into the instance id, so the order of entries matters.
        int index = obj.Components.Count;
        obj.AddComponentForBuild(component);
        component.InstanceId = StableId.ForComponent(_idScope, fullId, index);
        CheckId(component.InstanceId, fullId + "#" + index, objAt);
        // Has its own Try: a wrong "enabled" is noted, yet the component stays, its fields are
        // still queued and it does not count as lost.
        if (entry.TryGetProperty("enabled", out var en)) _problems.Try(() => SetEnabled(component, en, at));
        _pending.Add(new PendingFields(component, entry, scope, at));
    }

    private static void SetEnabled(Component c, JsonElement en, FieldLocation at)
    {
        if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw at.At("enabled").Wrong("true or false", en);
        c.SetEnabledForBuild(en.GetBoolean());
    }

    private void ApplyObjectValues(SceneObject obj, JsonElement entry, FieldLocation objAt)
    {
        // One Try per key lets a bad position and an unknown tag be reported together. A key
        // written twice is applied twice, so the last one wins.
        foreach (var p in entry.EnumerateObject())
            _problems.Try(() => ApplyObjectValue(obj, p.Name, p.Value, objAt.At(p.Name)));
    }

    private void ApplyObjectValue(SceneObject obj, string key, JsonElement v, FieldLocation at)
    {
        // There is no default case: "id", "components", "children" and "template" are handled
        // elsewhere, and unknown keys have been reported already.
        switch (key)
        {
            case "name":
                obj.Name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw at.Wrong("a text", v);
                break;
            case "active":
                obj.SetActiveForBuild(v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw at.Wrong("true or false", v));
                break;
            case "tag":
                if (v.ValueKind != JsonValueKind.String) throw at.Wrong("a tag name", v);
                string tag = v.GetString()!;
                if (!_tags.Contains(tag)) throw at.Error($"unknown tag {JsonText.Quote(tag)} (known: {string.Join(", ", _tags)})");
                obj.Tag = tag;
                break;
            case "layer":
                obj.Layer = ReadLayer(v, at);
                break;
            case "position":
                var position = VectorValues.Vector3(v, at);
                // Checked before the assignment, so a refused value leaves the transform as it
                // was.
                ValueReader.CheckWorldExtent(position, v, at);
                obj.Transform.LocalPosition = position;
                break;
            case "rotation":
                obj.Transform.LocalRotation = RotationValues.Rotation(v, at);
                break;
            case "scale":
                // A single number scales all axes alike: 2 gives (2, 2, 2).
                var scale = v.ValueKind == JsonValueKind.Number ? new Vector3(NumberValues.Float(v, at)) : VectorValues.Vector3(v, at);
                ValueReader.CheckWorldExtent(scale, v, at);
                obj.Transform.LocalScale = scale;
                break;
        }
    }

    private int ReadLayer(JsonElement v, FieldLocation at)
    {
        // Numbers such as 32, -1 or 3.5 fail this test and reach the error at the end. A number in
        // quotes is looked up as a layer name.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and <= 31) return n;
        if (v.ValueKind == JsonValueKind.String)
        {
            int i = _layers.NameToLayer(v.GetString()!);
            if (i >= 0) return i;
            throw at.Error($"unknown layer {JsonText.Quote(v.GetString()!)}; name it in the scene's \"layers\" or in build.json");
        }
        throw at.Wrong("a layer name or a number from 0 to 31", v);
    }

    private void RegisterId(SceneObject obj, string fullId, FieldLocation objAt)
    {
        _byFullId[fullId] = obj;
        obj.InstanceId = StableId.ForObject(_idScope, fullId);
        CheckId(obj.InstanceId, fullId, objAt);
    }

    private void CheckId(int id, string what, FieldLocation objAt)
    {
        // Instance ids are ints made from text, so two texts can give the same one. Objects
        // ("gate/door") and components ("gate/door#0") share this table, so a clash between the
        // two kinds is found as well; the same text may be recorded again.
        if (_ids.TryGetValue(id, out var other) && other != what)
            throw objAt.At("id").Error($"id collision: {JsonText.Quote(what)} and {JsonText.Quote(other)} give the same instance id; rename one of them");
        _ids[id] = what;
    }
}
