/*
 * Turns layer names into a bit mask through the reader's layer table, or takes a number as the
 * finished mask.
 */
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.Physics;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Layer masks: layer names ("Road" or ["Road", "Ground"]) or a number of bits; { "value": n } is read as a record.</summary>
internal sealed class LayerMaskValues : IValueKind
{
    /// <summary>
    /// An object is declined here so that RecordValues, later in ValueReader's list, can read it.
    /// </summary>
    public bool Reads(Type type, JsonElement value) => type == typeof(LayerMask) && value.ValueKind != JsonValueKind.Object;

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int bits)) return new LayerMask(bits);
        if (value.ValueKind is not (JsonValueKind.String or JsonValueKind.Array))
            throw site.At.Wrong("a layer name, a list of layer names or a number", value);
        int mask = 0;
        foreach (var item in value.ValueKind == JsonValueKind.String ? [value] : value.EnumerateArray().ToArray())
        {
            // An item that is not text gets -1, and so shares the error for an unknown name.
            int layer = item.ValueKind == JsonValueKind.String ? site.Reader.Layers.NameToLayer(item.GetString()!) : -1;
            if (layer < 0) throw site.At.Error($"unknown layer {JsonText.Describe(item)} in a layer mask");
            // Layers 3 and 5 give 8 | 32 = 40; a repeated name changes nothing, and an empty list
            // leaves 0.
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }
}
