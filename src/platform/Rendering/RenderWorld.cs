using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// The scene's live render data: every enabled render component on an active object, kept up to
/// date by the components' own enable and disable steps, so the renderer reads short lists and
/// allocates nothing per frame. One per scene (<c>scene.GetSystem&lt;RenderWorld&gt;()</c>); main thread only.
/// </summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Rendering)]
public sealed class RenderWorld : EngineSystem
{
    private readonly SlotList<MeshRenderer> _meshes = new();
    private readonly SlotList<GroundSprite> _groundSprites = new();
    private readonly SlotList<BlobShadow> _blobShadows = new();
    private readonly SlotList<WorldLabel> _labels = new();
    // Cameras and lights stay in enable order: "the first camera" has to mean the same one every run.
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();

    public RenderWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public ReadOnlySpan<MeshRenderer> Meshes => _meshes.Items;
    public ReadOnlySpan<GroundSprite> GroundSprites => _groundSprites.Items;
    public ReadOnlySpan<BlobShadow> BlobShadows => _blobShadows.Items;
    public ReadOnlySpan<WorldLabel> Labels => _labels.Items;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first live camera on an object tagged "MainCamera", else the first live camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].Object.CompareTag("MainCamera")) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first live directional light, or null (the renderer then uses a default sun).</summary>
    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(MeshRenderer r) => _meshes.Add(r);
    internal void Remove(MeshRenderer r) => _meshes.Remove(r);
    internal void Add(GroundSprite s) => _groundSprites.Add(s);
    internal void Remove(GroundSprite s) => _groundSprites.Remove(s);
    internal void Add(BlobShadow s) => _blobShadows.Add(s);
    internal void Remove(BlobShadow s) => _blobShadows.Remove(s);
    internal void Add(WorldLabel l) => _labels.Add(l);
    internal void Remove(WorldLabel l) => _labels.Remove(l);

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(DirectionalLight l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    /// <summary>Drops everything at once when the scene goes, instead of one removal per object.</summary>
    protected internal override void SceneUnloading(Scene scene)
    {
        if (scene != Scene) return;
        _meshes.Clear();
        _groundSprites.Clear();
        _blobShadows.Clear();
        _labels.Clear();
        _cameras.Clear();
        _lights.Clear();
    }
}
