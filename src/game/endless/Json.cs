/*
 * Builds the JSON nodes of a scene file from plain values, keeping fields in the order given and
 * rounding coordinates, so equal input gives equal text.
 */
using System.Text.Json.Nodes;

namespace Roadsmith.Game.Endless;

/// <summary>Short ways to build the scene-file objects the generator writes.</summary>
internal static class Json
{
    public static JsonObject Obj(params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject();
        // A repeated key keeps its last value; a node that already has a parent throws here.
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonObject Comp(string type, params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        // A field keyed "type" would replace the component's type set above.
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonArray List(params JsonNode?[] items) => new(items);

    public static JsonArray List(IEnumerable<JsonNode?> items) => new(items.ToArray());

    public static JsonArray V(double x, double y, double z) => new(Round(x), Round(y), Round(z));

    public static JsonArray V(double x, double y) => new(Round(x), Round(y));

    public static JsonArray Refs(IEnumerable<string> ids) => new(ids.Select(id => (JsonNode?)JsonValue.Create("@" + id)).ToArray());

    public static JsonNode Ref(string id) => JsonValue.Create("@" + id);

    /// <summary>
    /// Keeps three decimals, halves going away from zero: 0.0625 becomes 0.063 and -0.0625 becomes
    /// -0.063.
    /// </summary>
    private static JsonNode Round(double d) => JsonValue.Create(Math.Round(d, 3, MidpointRounding.AwayFromZero));
}
