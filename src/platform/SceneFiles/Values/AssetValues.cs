/*
 * Gives a field of an Asset type the asset its text names, testing the name, then the content
 * folder, then the file, so that each failure has its own message before LoadAsset is called.
 */
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Settings assets: the name of a file in content/assets, read once per game and shared.</summary>
internal sealed class AssetValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) => typeof(Asset).IsAssignableFrom(type);

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw site.At.Wrong("the name of a file in content/assets", value);
        string name = value.GetString()!;
        if (!ContentLibrary.IsValidName(name)) throw site.At.Error($"{JsonText.Quote(name)} is not a valid asset name");
        var content = site.Reader.Content ?? throw site.At.Error("there is no content folder to find assets in");
        if (!content.HasAsset(name)) throw site.At.Error($"there is no asset {JsonText.Quote(name)} (no file assets/{name}.json)");
        var asset = content.LoadAsset(name, type);
        // The field's type goes into LoadAsset, but the result is still tested here: an asset of
        // another type would otherwise fail only when the member is set, without the two type
        // names.
        if (!type.IsInstanceOfType(asset)) throw site.At.Error($"expected a {type.Name} asset, found {JsonText.Quote(name)}, a {asset.GetType().Name}");
        return asset;
    }
}
