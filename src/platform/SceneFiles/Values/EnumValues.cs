using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Enums: a name spelt exactly as in the code, or the number of one of its values.</summary>
internal sealed class EnumValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) => type.IsEnum;

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        var names = Enum.GetNames(type);
        // Enum.TryParse would also take " Busy", "busy" with a flag, "1" and "Calm, Busy": only the names themselves count.
        if (value.ValueKind == JsonValueKind.String && Array.IndexOf(names, value.GetString()) >= 0)
            return Enum.Parse(type, value.GetString()!);
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) && IsValue(type, n))
            return Enum.ToObject(type, n);
        throw site.At.Wrong(Expected(type, names), value);
    }

    // A long enum (the keyboard's keys) would make the line too long to read: name a few and count the rest.
    private const int ListedNames = 12;

    private static string Expected(Type type, string[] names) =>
        names.Length <= ListedNames
            ? $"one of {string.Join(", ", names)}"
            : $"a {type.Name} name, one of {names.Length} ({string.Join(", ", names[..(ListedNames - 2)])}, ..., {names[^1]})";

    private static bool IsValue(Type type, long n)
    {
        if (!type.IsDefined(typeof(FlagsAttribute), false))
            return Enum.GetValues(type).Cast<object>().Any(v => Convert.ToInt64(v) == n);
        long all = 0;
        foreach (var v in Enum.GetValues(type)) all |= Convert.ToInt64(v);
        return (n & ~all) == 0;
    }
}
