
/// <summary>
/// Forgets the stored paint of the roads below it once the level is won, so that when the level
/// cycle comes back to this content its roads start unpainted. Sits on a level's content root.
/// </summary>
public sealed class RoadPaintReset : Component
{
    [Scene] private WinPanel _winPanel = null!;
    private bool _done;

    protected override void OnFrame()
    {
        if (_done || _winPanel is null || !_winPanel.IsActivated) return;
        _done = true;
        foreach (var road in Object.GetComponentsInChildren<Road>(includeInactive: true)) road.ClearData();
    }
}
