/*
 * Builds a Vector2, Vector3 or Vector4 from JSON by asking NumberValues.Floats for equal lower and
 * upper counts, so the indexing that follows stays in range.
 */
using System.Numerics;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Vectors: a list of exactly as many numbers as the vector has parts.</summary>
internal sealed class VectorValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) => type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4);

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        if (type == typeof(Vector2)) { var f = NumberValues.Floats(value, 2, 2, site.At); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) return Vector3(value, site.At);
        // No type check here: whatever is left counts as Vector4, so a type added to Reads needs
        // its own branch above.
        var g = NumberValues.Floats(value, 4, 4, site.At);
        return new Vector4(g[0], g[1], g[2], g[3]);
    }

    public static Vector3 Vector3(JsonElement value, FieldLocation at)
    {
        var f = NumberValues.Floats(value, 3, 3, at);
        return new Vector3(f[0], f[1], f[2]);
    }
}
