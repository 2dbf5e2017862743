/*
 * Reads whole and floating-point fields, refusing a number that does not fit instead of rounding
 * or clamping it. Float and Floats are static so that other kinds, such as colours and curves,
 * apply the same finite check to their parts.
 */
using System.Globalization;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Whole numbers that fit their field, and finite floating-point numbers (1e39 does not fit a float).</summary>
internal sealed class NumberValues : IValueKind
{
    /// <summary>
    /// Types outside this set, float and double are left to the kinds after this one.
    /// </summary>
    private static readonly HashSet<Type> Whole = [typeof(int), typeof(long), typeof(short), typeof(byte), typeof(uint), typeof(sbyte), typeof(ushort)];

    public bool Reads(Type type, JsonElement value) => Whole.Contains(type) || type == typeof(float) || type == typeof(double);

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        if (type == typeof(float)) return Float(value, site.At);
        if (type == typeof(double))
        {
            if (value.ValueKind != JsonValueKind.Number) throw site.At.Wrong("a number", value);
            // A number too large for a double, such as 1e999, can be parsed as infinity without
            // failing, hence the second test.
            if (!value.TryGetDouble(out double d) || !double.IsFinite(d)) throw site.At.Wrong("a finite number", value);
            return d;
        }
        // Every whole type is first read as a long, so 1.5 stops here whatever the field's size.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long n)) throw site.At.Wrong("a whole number", value);
        // ChangeType checks the range: 300 for a byte or -1 for a uint overflows and becomes a
        // load error.
        try { return Convert.ChangeType(n, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw site.At.Wrong($"a whole number that fits a {type.Name}", value); }
    }

    /// <summary>A float that is a real number: the reader turns 1e39 and 1e999 into infinity, which no designer means.</summary>
    public static float Float(JsonElement value, FieldLocation at)
    {
        if (value.ValueKind != JsonValueKind.Number) throw at.Wrong("a number", value);
        if (!value.TryGetSingle(out float f) || !float.IsFinite(f)) throw at.Wrong("a number within the range of a float", value);
        return f;
    }

    /// <summary>A list of <paramref name="min"/> to <paramref name="max"/> finite floats (vectors, rotations, colours).</summary>
    public static float[] Floats(JsonElement value, int min, int max, FieldLocation at)
    {
        string expected = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (value.ValueKind != JsonValueKind.Array) throw at.Wrong(expected, value);
        int length = value.GetArrayLength();
        // Both ends are inclusive, so callers that pass 3 and 4 must look at the result's length
        // to know which they got.
        if (length < min || length > max) throw at.Wrong(expected, value);
        var result = new float[length];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // An item of the wrong kind is reported against the whole list; a number out of range
            // is reported by Float at its own index.
            if (item.ValueKind != JsonValueKind.Number) throw at.Wrong(expected, value);
            result[i] = Float(item, at.Item(i));
            i++;
        }
        return result;
    }
}
