namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// A settings object kept in content/assets/ as JSON and referenced from scenes by its file name.
/// Each asset is loaded once per game and shared by every scene that names it.
/// </summary>
public abstract class Asset
{
    public string AssetName { get; internal set; } = "";
}
