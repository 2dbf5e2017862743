/*
 * Turns a tree of JSON nodes into the text of a part file: the header as // lines, then one root
 * object holding the "objects" list. WriteList and WriteObject call each other to go down through
 * nested children, one indent step per level, while Inline writes every other value on its
 * object's own line. All of them append to the one StringBuilder that Write creates. Because of
 * the header, the result can be read only by a JSON parser that accepts comments.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Roadsmith.Game.Endless;

/// <summary>
/// Writes a part file the way the designed ones read: one object a line with its components, and the
/// children of an object indented below it. Numbers are written the same on every machine.
/// </summary>
internal static class PartWriter
{
    public static string Write(string header, JsonArray objects)
    {
        var sb = new StringBuilder();
        foreach (var line in header.Split('\n')) sb.Append("// ").Append(line).Append('\n');
        sb.Append("{\n  \"objects\": [\n");
        // Depth counts steps of two spaces, so the top objects start four spaces in, inside the
        // brace and the "objects" bracket.
        WriteList(sb, objects, 2);
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static void WriteList(StringBuilder sb, JsonArray list, int depth)
    {
        for (int i = 0; i < list.Count; i++)
        {
            // Each item must be a JsonObject; a bare string or number in the list makes this cast
            // throw.
            WriteObject(sb, (JsonObject)list[i]!, depth);
            sb.Append(i + 1 < list.Count ? ",\n" : "\n");
        }
    }

    private static void WriteObject(StringBuilder sb, JsonObject o, int depth)
    {
        string pad = new(' ', depth * 2);
        sb.Append(pad).Append('{');
        bool first = true;
        JsonArray? children = null;
        foreach (var (key, value) in o)
        {
            // Children are held back and written last wherever the key stands, so the object's
            // other values stay together on its first line. An empty list is not held back and
            // comes out inline as [].
            if (key == "children" && value is JsonArray c && c.Count > 0)
            {
                children = c;
                continue;
            }
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(JsonSerializer.Serialize(key)).Append(": ");
            Inline(sb, value);
        }
        if (children != null)
        {
            // No comma is needed when children is the only key, in which case first is still true.
            sb.Append(first ? "" : ", ").Append("\"children\": [\n");
            WriteList(sb, children, depth + 1);
            sb.Append(pad).Append(']');
        }
        sb.Append('}');
    }

    private static void Inline(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var (key, value) in o)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(JsonSerializer.Serialize(key)).Append(": ");
                    Inline(sb, value);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Inline(sb, a[i]);
                }
                sb.Append(']');
                break;
            // A value built from an int or a float does not answer to double, so each has its own
            // case below. Strings and booleans fall to the default, which quotes and escapes as
            // JSON requires.
            case JsonValue v when v.TryGetValue(out double d):
                sb.Append(Number(d));
                break;
            case JsonValue v when v.TryGetValue(out int n):
                sb.Append(n.ToString(CultureInfo.InvariantCulture));
                break;
            // Widening 4.6f to double gives 4.5999999..., which Number's rounding brings back to
            // 4.6.
            case JsonValue v when v.TryGetValue(out float f):
                sb.Append(Number(f));
                break;
            default:
                sb.Append(node.ToJsonString());
                break;
        }
    }

    /// <summary>A number rounded to three places, without trailing zeros: the same text everywhere.</summary>
    public static string Number(double d)
    {
        double r = Math.Round(d, 3, MidpointRounding.AwayFromZero);
        // Rounding -0.0004 gives negative zero, which would print as "-0"; assigning plain 0 drops
        // the sign.
        if (r == 0) r = 0;
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
