/// <summary>
/// Gives a mesh renderer one of a list of shared materials, picked with the game's seeded random
/// source, when it first starts (unless told not to) and whenever a scene listener asks.
/// </summary>
public sealed class RandomMaterial : Component
{
    [Scene] private bool _changeOnStart = true;
    [Scene] private MeshRenderer? _renderer;
    [Scene] private List<SharedMaterial> _materials = new();

    protected override void OnStart()
    {
        if (_changeOnStart) ChangeMaterial();
    }

    /// <summary>Gives the renderer a material picked at random from the list; with an empty list nothing changes.</summary>
    public void ChangeMaterial()
    {
        if (_renderer is null || _materials.Count == 0) return;
        _renderer.material = _materials[Context.Random.Range(0, _materials.Count)];
    }

    /// <summary>Gives the renderer this material.</summary>
    public void SetMaterial(SharedMaterial material)
    {
        if (_renderer is not null) _renderer.material = material;
    }
}
