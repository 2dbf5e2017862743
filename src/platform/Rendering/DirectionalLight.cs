using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// The sun: light of one colour travelling along the object's +z, plus the ambient light that reaches
/// faces turned away from it: <see cref="ambient"/> from the sky onto faces turned up, blending into
/// <see cref="groundAmbient"/>, the ground's bounce, on faces turned down. The renderer uses the first
/// live one; main thread only.
/// </summary>
public sealed class DirectionalLight : Component
{
    [Scene] public Color color = Color.White;
    [Scene] public float intensity = 1f;
    [Scene] public Color ambient = new(0.45f, 0.47f, 0.52f);
    [Scene] public Color groundAmbient = new(0.4f, 0.39f, 0.34f);

    protected internal override void OnEnable() => Scene?.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene?.GetSystem<RenderWorld>().Remove(this);
}
