
namespace Game;

/// <summary>
/// Keeps its object only at some levels: at its first start it activates or deactivates the object
/// by the current level, once for the scene. Past the scene's designed levels (<see cref="LevelCycle"/>)
/// the lists are read with the designed level whose content comes round again. Main thread only.
/// </summary>
public sealed class LevelDependingObject : Component
{
    [Scene] private bool _enableInclude = true;
    [Scene] private List<int> _levels = new();
    [Scene] private bool _enableExclude;
    [Scene] private List<int> _excludeLevels = new();

    protected override void OnStart() => Object.SetActive(IsPresentAt(LevelCycle.ContentLevel(Scene, VictoryValidator.CurrentLevel)));

    /// <summary>Whether the object is kept at <paramref name="level"/> (a designed level's number); the content check asks this of every level.</summary>
    internal bool IsPresentAt(int level) =>
        (!_enableInclude || _levels.Contains(level)) && (!_enableExclude || !_excludeLevels.Contains(level));

    /// <summary>The level numbers this object's lists name.</summary>
    internal IEnumerable<int> NamedLevels => (_enableInclude ? _levels : []).Concat(_enableExclude ? _excludeLevels : []);
}
