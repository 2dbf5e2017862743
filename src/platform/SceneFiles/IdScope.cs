using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// The ids an "@id" reference can reach from one place: the file's own objects, and inside a template
/// instance the template's ids first, then the ids around the instance.
/// </summary>
internal sealed class IdScope(IdScope? parent, string prefix, string file)
{
    public Dictionary<string, SceneObject> Local { get; } = new(StringComparer.Ordinal);
    public IdScope? Parent { get; } = parent;

    /// <summary>What goes before a local id to make the id that names the object in the whole scene.</summary>
    public string Prefix { get; } = prefix;

    /// <summary>The file whose entries this scope reads, for messages; a scene's scope moves to a part file while that is read.</summary>
    public string File { get; set; } = file;

    public SceneObject? Resolve(string id)
    {
        for (var s = this; s != null; s = s.Parent)
            if (s.Local.TryGetValue(id, out var o)) return o;
        return null;
    }
}
