using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// A soft dark disc on the ground (y = 0.01) under the object, the cheap shadow of a moving thing.
/// Read by the renderer every frame on the main thread.
/// </summary>
public sealed class BlobShadow : Component, IRenderItem
{
    [Scene] public float radius = 0.5f;

    /// <summary>Darkness at the centre, from 0 (none) to 1 (black).</summary>
    [Scene] public float opacity = 0.4f;

    int IRenderItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Scene?.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene?.GetSystem<RenderWorld>().Remove(this);
}
