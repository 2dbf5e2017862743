using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>One kind of value a scene file may hold (numbers, colours, references...) and how it is read.</summary>
internal interface IValueKind
{
    /// <summary>Whether this kind reads a field of <paramref name="type"/> holding <paramref name="value"/>.</summary>
    bool Reads(Type type, JsonElement value);

    /// <summary>The value for the field; a load error (from <see cref="ValueSite.At"/>) when it does not fit.</summary>
    object? Read(JsonElement value, Type type, in ValueSite site);
}
