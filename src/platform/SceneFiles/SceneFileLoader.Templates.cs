/*
 * Places a template's object tree inside a scene or another template. BuildTemplateInstance checks
 * the name, parses the template's root through TemplateRootEntry, builds it with BuildTemplateRoot
 * and then applies the instance's component entries through Override. Two id scopes are in play:
 * the outer one knows the instance by the id it was given, the inner one knows the objects by
 * their ids within the template. The _placing stack holds the names of the templates under
 * construction and stops one that contains itself.
 */
using System.Text.Json;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

// Template instances: a scene entry { "id", "template": "name", "components": [overrides] } builds the
// template's tree in place, its ids prefixed with the instance's id.
internal sealed partial class SceneFileLoader
{
    private static readonly string[] WrapperKeys = ["object", "layers", "tags"];

    /// <summary>The root object entry of a template file (bare, or under "object"), its layers and tags read.</summary>
    private JsonElement TemplateRootEntry(JsonElement top, string file, bool withGlobal)
    {
        var at = new FieldLocation(file);
        if (top.ValueKind != JsonValueKind.Object) throw at.Wrong("an object holding the template", top);
        // Read before the root is built, because layer names and tags on the objects are checked
        // against these tables.
        ReadTables(top, file, withGlobal);
        // Without "object" the whole top is the root entry, which is why BuildTemplateRoot lets
        // the wrapper keys pass among the object keys.
        if (!top.TryGetProperty("object", out var inner)) return top;
        foreach (var p in top.EnumerateObject())
            if (Array.IndexOf(WrapperKeys, p.Name) < 0)
                _problems.Add(at.At(p.Name).Error("unknown key at the top of the template file (known: object, layers, tags)"));
        if (inner.ValueKind != JsonValueKind.Object) throw at.At("object").Wrong("the template's root object", inner);
        return inner;
    }

    private SceneObject BuildTemplateInstance(JsonElement entry, JsonElement templateEl, Transform? parent, IdScope scope, string localId, string fullId, FieldLocation objAt)
    {
        var at = objAt.At("template");
        if (templateEl.ValueKind != JsonValueKind.String) throw at.Wrong("a template name", templateEl);
        // "$crate" and "crate" name the same template.
        string name = templateEl.GetString()!.TrimStart('$');
        if (!ContentLibrary.IsValidName(name)) throw at.Error($"{JsonText.Quote(name)} is not a valid template name");
        var content = _values.Content ?? throw at.Error("there is no content folder to find templates in");
        if (!content.HasTemplate(name)) throw at.Error($"there is no template {JsonText.Quote(name)} (no file templates/{name}.json)");
        // If a places b and b places a again, _placing holds a and b at that point and the message
        // reads "a > b > a".
        if (_placing.Contains(name))
            throw at.Error($"the template {JsonText.Quote(name)} places itself ({string.Join(" > ", _placing.Append(name))}), which would never end");
        var (top, templateFile) = content.TemplateSource(name);
        _placing.Add(name);
        try
        {
            // The content library's own layers and tags were already read by the load that is
            // placing this instance, so only the template's tables are added.
            var rootEntry = TemplateRootEntry(top, templateFile, withGlobal: false);
            // Objects inside get the instance's full id as a prefix, so two instances of one
            // template do not clash. Errors in them name the template's file.
            var innerScope = new IdScope(scope, fullId + "/", templateFile);
            // The instance takes the id given in the scene; the template's own root id names it inside the template.
            var obj = BuildTemplateRoot(rootEntry, parent, innerScope, fullId, localId);
            scope.Local[localId] = obj;
            if (entry.TryGetProperty("components", out var overrides))
            {
                // The template's own component entries are already in _pending, so the overrides
                // queued here are applied after them and win.
                if (overrides.ValueKind != JsonValueKind.Array) _problems.Add(objAt.At("components").Wrong("a list of components", overrides));
                else
                    foreach (var ov in overrides.EnumerateArray())
                        if (!_problems.Try(() => Override(obj, ov, scope, innerScope, objAt, fullId))) _lostComponents.Add(obj);
            }
            return obj;
        }
        finally
        {
            // Popped on failure as well; otherwise a later sibling using the same template would
            // be reported as placing itself.
            _placing.RemoveAt(_placing.Count - 1);
        }
    }

    /// <summary>An instance's component entry: new values for the template's component of that type, or a component added.</summary>
    private void Override(SceneObject obj, JsonElement entry, IdScope scope, IdScope innerScope, FieldLocation objAt, string fullId)
    {
        var type = ComponentType(entry, objAt, out string typeName);
        var target = obj.GetComponent(type);
        if (target is null)
        {
            // An added component belongs to the outer file, so its references are resolved in the
            // outer scope. Its index follows those of the template's components.
            AddComponentFromEntry(obj, entry, scope, objAt, fullId);
            return;
        }
        var at = objAt.OnComponent(typeName);
        if (entry.TryGetProperty("enabled", out var en)) _problems.Try(() => SetEnabled(target, en, at));
        // Only the members given in the entry are set again. References are resolved in the inner
        // scope, where the template's own ids are known.
        _pending.Add(new PendingFields(target, entry, innerScope, at));
    }

    private SceneObject BuildTemplateRoot(JsonElement rootEntry, Transform? parent, IdScope templateScope, string fullId, string instanceId)
    {
        var at = new FieldLocation(templateScope.File);
        // A missing or unusable root id is no error here, because the instance's id identifies the
        // object; "root" then stands in for it within the template.
        string rootLocal = rootEntry.TryGetProperty("id", out var rid) && rid.ValueKind == JsonValueKind.String && JsonText.IsPlainName(rid.GetString()!)
            ? rid.GetString()! : "root";
        var rootAt = at.OnObject(rootLocal);
        foreach (var p in rootEntry.EnumerateObject())
        {
            if (p.Name == "template") _problems.Add(rootAt.At(p.Name).Error("a template's root cannot itself be a template instance; place it as a child"));
            else if (Array.IndexOf(ObjectKeys, p.Name) < 0 && Array.IndexOf(WrapperKeys, p.Name) < 0)
                _problems.Add(rootAt.At(p.Name).Error($"unknown key on an object (known: {string.Join(", ", ObjectKeys)})"));
        }
        var obj = new SceneObject(_context, instanceId) { FileId = _scene != null ? fullId : null };
        // For an instance "gate1" of a template whose root is "gate", the inner scope finds this
        // object under "gate", while _byFullId holds it under "gate1".
        templateScope.Local[rootLocal] = obj;
        RegisterId(obj, fullId, rootAt);
        parent?.AttachChildForBuild(obj.Transform);
        _built.Add(obj);
        if (rootEntry.TryGetProperty("components", out var comps)) ReadComponents(obj, comps, templateScope, rootAt, fullId);
        ApplyObjectValues(obj, rootEntry, rootAt);
        // The template's name wins when it has one; otherwise the instance id is used. A "name" on
        // the instance entry is applied later and replaces either.
        if (!rootEntry.TryGetProperty("name", out _)) obj.Name = instanceId;
        if (rootEntry.TryGetProperty("children", out var children)) BuildObjects(children, obj.Transform, templateScope, rootAt.At("children"));
        return obj;
    }
}
