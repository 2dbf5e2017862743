using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// The sun: light of one colour travelling along the object's +z, plus the ambient light that reaches
/// faces turned away from it. The renderer uses the first live one; main thread only.
/// </summary>
public sealed class DirectionalLight : Component
{
    [Scene] public Color color = Color.White;
    [Scene] public float intensity = 1f;
    [Scene] public Color ambient = new(0.45f, 0.47f, 0.52f);

    protected internal override void OnEnable() => Scene?.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene?.GetSystem<RenderWorld>().Remove(this);
}
