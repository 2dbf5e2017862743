using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// A colour and named texture slots, shared by every <see cref="MeshRenderer"/> that names it: a
/// change shows on all of them. Kept in content/assets/ ("type": "SharedMaterial") and read once per game,
/// so a change made while playing lasts until the game ends unless its maker puts it back. The
/// renderer draws the slot named <see cref="mainTexture"/>. Main thread only.
/// </summary>
public sealed class SharedMaterial : Asset
{
    /// <summary>Multiplied with the renderer's own colour and the main texture.</summary>
    public Color color = Color.White;

    /// <summary>The slot the renderer draws.</summary>
    public string mainTexture = "_MainTex";

    /// <summary>Slots filled from files in content/textures when the asset is read.</summary>
    public List<MaterialTexture> textures = new();

    // Textures set while playing, by slot name; a set texture is drawn instead of the slot's file.
    private readonly Dictionary<string, RuntimeTexture?> _set = new(StringComparer.Ordinal);

    public SharedMaterial() { }

    /// <summary>A material made in code rather than read from content/assets.</summary>
    public SharedMaterial(string name, Color color)
    {
        AssetName = name;
        this.color = color;
    }

    /// <summary>Puts a run-time texture in a slot (null empties it, hiding the slot's file too).</summary>
    public void SetTexture(string slot, RuntimeTexture? texture) => _set[slot] = texture;

    /// <summary>The run-time texture in a slot, or null when none was set.</summary>
    public RuntimeTexture? GetTexture(string slot) => _set.GetValueOrDefault(slot);

    /// <summary>Whether the slot was set at run time or comes with a file.</summary>
    public bool HasTexture(string slot) => _set.ContainsKey(slot) || FileOf(slot) is not null;

    /// <summary>The run-time texture of the drawn slot, if one was set.</summary>
    public RuntimeTexture? MainRuntimeTexture => GetTexture(mainTexture);

    /// <summary>The file of the drawn slot, unless a run-time texture (or null) was set in its place.</summary>
    public string? MainTextureFile => _set.ContainsKey(mainTexture) ? null : FileOf(mainTexture);

    private string? FileOf(string slot)
    {
        for (int i = 0; i < textures.Count; i++)
            if (textures[i].name == slot) return textures[i].file;
        return null;
    }

    public override string ToString() => $"material '{AssetName}'";
}
