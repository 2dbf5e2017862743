using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>
/// Templates: "$name" in a reference field names the file content/templates/name.json; the field gets
/// the template's inert prototype (or its transform or component), which the game clones.
/// </summary>
internal sealed class TemplateValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) =>
        ReferenceValues.IsReference(type) && value.ValueKind == JsonValueKind.String && value.GetString()!.StartsWith('$');

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        string text = value.GetString()!;
        var prototype = Prototype(text[1..], site.Reader, site.At);
        return ReferenceValues.As(prototype, type, text, site);
    }

    /// <summary>The prototype of a template named in a file; a bad or missing name is an error at the spot that names it.</summary>
    public static SceneObject Prototype(string name, ValueReader reader, FieldLocation at)
    {
        if (!ContentLibrary.IsValidName(name)) throw at.Error($"{JsonText.Quote(name)} is not a valid template name");
        var content = reader.Content ?? throw at.Error("there is no content folder to find templates in");
        if (!content.HasTemplate(name)) throw at.Error($"there is no template {JsonText.Quote(name)} (no file templates/{name}.json)");
        return content.Template(name);
    }
}
