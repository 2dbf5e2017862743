using Roadsmith.Platform.Core;
using Roadsmith.Platform.Painting;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// Draws one of the built-in shapes with the object's transform, lit by the scene's sun unless
/// <see cref="unlit"/>. With a <c>PaintableTexture</c> on the same object it draws that texture; else
/// the main texture of its <see cref="material"/>, if it has one; else <see cref="texture"/>, if set.
/// The renderer reads the fields every frame on the main thread.
/// </summary>
public sealed class MeshRenderer : Component, IRenderItem
{
    [Scene] public PrimitiveMesh mesh;

    /// <summary>Tint multiplied with the texture; an alpha below 1 draws the shape see-through.</summary>
    [Scene] public Color color = Color.White;

    /// <summary>A shared material (an asset name in scene files); its colour is multiplied with <see cref="color"/>.</summary>
    [Scene] public SharedMaterial? material;

    /// <summary>File name in content/textures, or null for plain colour.</summary>
    [Scene] public string? texture;

    /// <summary>Casts a flat shadow on the ground along the sun's direction.</summary>
    [Scene] public bool castShadow;

    /// <summary>Shows the colour as it is, ignoring light.</summary>
    [Scene] public bool unlit;

    /// <summary>The colour drawn: the material's times the renderer's own.</summary>
    public Color DrawnColor => material is null ? color
        : new Color(color.R * material.color.R, color.G * material.color.G, color.B * material.color.B, color.A * material.color.A);

    int IRenderItem.RenderSlot { get; set; } = -1;

    /// <summary>The paintable texture beside it, found when it is enabled; drawn instead of <see cref="texture"/>.</summary>
    public PaintableTexture? PaintedTexture { get; private set; }

    protected internal override void OnEnable()
    {
        PaintedTexture = GetComponent<PaintableTexture>();
        Scene?.GetSystem<RenderWorld>().Add(this);
    }

    protected internal override void OnDisable() => Scene?.GetSystem<RenderWorld>().Remove(this);
}
