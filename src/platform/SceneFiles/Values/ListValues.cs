using System.Collections;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>
/// Lists and arrays: a JSON list whose items are read as the element type, each at "field[i]". An empty
/// entry (null) is refused unless the field declares its items nullable: the game walks its lists
/// without looking for gaps.
/// </summary>
internal sealed class ListValues : IValueKind
{
    /// <summary>
    /// Only List&lt;T&gt; itself matches, not a class derived from it or an interface such as
    /// IList&lt;T&gt;.
    /// </summary>
    public bool Reads(Type type, JsonElement value) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        if (value.ValueKind != JsonValueKind.Array) throw site.At.Wrong("a list", value);
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, value.GetArrayLength());
            int i = 0;
            foreach (var item in value.EnumerateArray()) { array.SetValue(Item(item, elementType, i, site), i); i++; }
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        int n = 0;
        foreach (var item in value.EnumerateArray()) list.Add(Item(item, elementType, n++, site));
        return list;
    }

    private static object? Item(JsonElement item, Type elementType, int index, in ValueSite site)
    {
        var at = site.At.Item(index);
        var read = site.Read(item, elementType, at);
        if (read is null && !site.NullItems)
            throw at.Wrong($"an entry ({elementType.Name}); this list may not have empty entries, so fill it or remove it", item);
        return read;
    }
}
