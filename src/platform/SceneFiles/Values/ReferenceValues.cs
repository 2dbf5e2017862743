using System.Collections;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>
/// References: "@objectId" names an object of the file, and the field gets the object, its transform or
/// its first component of the field's type. Null leaves the field empty.
/// </summary>
internal sealed class ReferenceValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) => IsReference(type);

    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type));

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        const string expected = "a reference \"@objectId\" or \"$template\"";
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { } text || !text.StartsWith('@')) throw site.At.Wrong(expected, value);
        return As(Target(text, site), type, text, site);
    }

    /// <summary>The object an "@id" text names; a reference to an entry that failed to load is left out quietly.</summary>
    public static SceneObject Target(string text, in ValueSite site)
    {
        string id = text[1..];
        var target = site.Reader.Objects.Find(site.Scope, id);
        if (target != null) return target;
        if (site.Reader.Objects.FailedToLoad(id)) throw new SkipValue();
        throw site.At.Error($"unresolved reference {JsonText.Quote(text)}: no object has the id {JsonText.Quote(id)}");
    }

    /// <summary>The object itself, its transform, or its first component of the field's type.</summary>
    public static object As(SceneObject target, Type type, string text, in ValueSite site)
    {
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        if (target.GetComponent(type) is { } component) return component;
        if (site.Reader.Objects.LostComponents(target)) throw new SkipValue();
        throw site.At.Error($"{JsonText.Quote(text)} has no {type.Name} component");
    }
}
