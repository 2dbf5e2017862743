
namespace Game.Resources;

/// <summary>A sign that shows a picture on <see cref="_spriteHodler"/>; it pops in and out like any sign. Main thread only.</summary>
public sealed class OrderSign : Sign
{
    [Scene] private MeshRenderer? _spriteHodler;

    /// <summary>Shows the picture (a texture name in content/textures) on the sign's renderer.</summary>
    public void SetSprite(string sprite)
    {
        if (_spriteHodler != null) _spriteHodler.texture = sprite;
    }
}
