using System.Text.Json;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Where a value is read: the reader (for values inside it), its location and the ids it can reach.</summary>
internal readonly record struct ValueSite(ValueReader Reader, FieldLocation At, IdScope Scope)
{
    public object? Read(JsonElement value, Type type, FieldLocation at) => Reader.Read(value, type, at, Scope);
}
