/*
 * Builds a colour from hex text or a number list; whatever fits neither form reaches the one error
 * at the end.
 */
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Colours: "#RRGGBB" or "#RRGGBBAA" in hex digits, or a list of three or four numbers.</summary>
internal sealed class ColorValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) => type == typeof(Color);

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        // Skip(1) leaves the first character to TryParseHex and holds the rest to ASCII hex
        // digits.
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text && text.Skip(1).All(char.IsAsciiHexDigit)
            && Color.TryParseHex(text, out var c))
            return c;
        if (value.ValueKind == JsonValueKind.Array)
        {
            var f = NumberValues.Floats(value, 3, 4, site.At);
            // Three numbers give an opaque colour: [1, 0, 0] becomes (1, 0, 0, 1).
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw site.At.Wrong("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", value);
    }
}
