using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// A flat mark lying on the ground at the object's position, turned with the object about the
/// vertical: a zone's floor marker. Its size is scaled by the object's x and z scale. Read by the
/// renderer every frame on the main thread.
/// </summary>
public sealed class GroundSprite : Component, IRenderItem
{
    [Scene] public Color color = Color.White;

    /// <summary>File name in content/textures, or null for plain colour.</summary>
    [Scene] public string? texture;

    /// <summary>Extent along the object's x and z, in world units before scaling.</summary>
    [Scene] public Vector2 size = Vector2.One;
    [Scene] public GroundShape shape;

    /// <summary>Width of the band of a <see cref="GroundShape.Ring"/>, in world units before scaling.</summary>
    [Scene] public float ringWidth = 0.1f;

    /// <summary>A <see cref="GroundShape.Ring"/> broken into this many dashes (0 for a whole ring): a pattern that marks a zone's kind without its colour.</summary>
    [Scene] public int dashes;

    /// <summary>What a <see cref="GroundShape.Icon"/> shows: the kind of zone, told by shape as well as by the ring's colour.</summary>
    [Scene] public ZoneIcon icon;

    int IRenderItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Scene?.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene?.GetSystem<RenderWorld>().Remove(this);
}
