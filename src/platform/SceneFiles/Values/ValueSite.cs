using System.Text.Json;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>
/// Where a value is read: the reader (for values inside it), its location, the ids it can reach, and
/// whether the field, when it is a list, may hold empty entries.
/// </summary>
internal readonly record struct ValueSite(ValueReader Reader, FieldLocation At, IdScope Scope, bool NullItems = false)
{
    public object? Read(JsonElement value, Type type, FieldLocation at) => Reader.Read(value, type, at, Scope);
}
