namespace Roadsmith.Platform.Rendering;

/// <summary>A named texture slot of a shared material as its asset file gives it: the slot's name and a file in content/textures.</summary>
public sealed class MaterialTexture
{
    public string name = "";
    public string? file;
}
