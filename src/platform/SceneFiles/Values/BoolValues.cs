/*
 * Takes only the JSON tokens true and false for a bool field; 0, 1 and "true" end in an error,
 * because nothing is converted.
 */
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Booleans: true or false, never a number or a text.</summary>
internal sealed class BoolValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) => type == typeof(bool);

    public object? Read(JsonElement value, Type type, in ValueSite site) =>
        value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw site.At.Wrong("true or false", value);
}
