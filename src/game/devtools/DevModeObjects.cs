/// <summary>
/// Activates the developer tools of a level, which the scene keeps inactive, when the game runs with
/// them (<see cref="DevMode"/>); otherwise they stay inactive, so their components are never even created.
/// Runs at creation, before the first frame.
/// </summary>
public sealed class DevModeObjects : Component
{
    [Scene] private List<SceneObject> _tools = new();

    protected override void OnCreate()
    {
        if (!Context.GetSystem<DevMode>().Enabled) return;
        foreach (var tool in _tools) tool?.SetActive(true);
    }
}
