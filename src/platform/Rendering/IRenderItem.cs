namespace Roadsmith.Platform.Rendering;

/// <summary>A component that a <see cref="RenderWorld"/> list holds; the slot makes removal constant-time.</summary>
internal interface IRenderItem
{
    int RenderSlot { get; set; }
}
