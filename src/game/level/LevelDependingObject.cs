
namespace Game;

/// <summary>
/// Keeps its object only at some levels: at its first start it activates or deactivates the object
/// by the current level, once for the scene. Main thread only.
/// </summary>
public sealed class LevelDependingObject : Component
{
    [Scene] private bool _enableInclude = true;
    [Scene] private List<int> _levels = new();
    [Scene] private bool _enableExclude;
    [Scene] private List<int> _excludeLevels = new();

    protected override void OnStart()
    {
        int level = VictoryValidator.CurrentLevel;
        bool present = (!_enableInclude || _levels.Contains(level)) && (!_enableExclude || !_excludeLevels.Contains(level));
        Object.SetActive(present);
    }
}
