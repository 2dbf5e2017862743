/*
 * Reads a JSON value into a string field, choosing by the value's JSON kind alone.
 */
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Texts: a JSON string, or null.</summary>
internal sealed class TextValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) => type == typeof(string);

    /// <summary>
    /// Nothing is converted to text: "12" in quotes reads as a string, a bare 12 throws.
    /// </summary>
    public object? Read(JsonElement value, Type type, in ValueSite site) => value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => value.GetString(),
        _ => throw site.At.Wrong("a text", value),
    };
}
