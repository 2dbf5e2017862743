using Game;

/// <summary>
/// Forgets the stored paint of the roads below it in the frame the level is won, so that when the level
/// cycle comes back to this content its roads start unpainted, even if the game ends in that frame.
/// At the start it makes ready what storing their paint needs. Sits on a level's content root.
/// </summary>
public sealed class RoadPaintReset : Component
{
    [Inject] private VictoryValidator _validator = null!;
    [Scene] private WinPanel _winPanel = null!;
    private bool _done;
    private Action? _clear;

    // Roads revealed by a purchase included: their first stroke is then saved without garbage on the frame.
    protected override void OnStart()
    {
        var roads = Object.GetComponentsInChildren<Road>(includeInactive: true);
        foreach (var road in roads) road.GetComponent<PaintableTexture>()?.PrepareStore();
        // Each road's paint is a key first written in play.
        if (Context.Store is PreferencesStore store) store.ReserveMore(roads.Count);
    }

    protected override void OnEnable() => _validator.OnVictory += _clear ??= Clear;

    protected override void OnDisable() => _validator.OnVictory -= _clear;

    // A panel shown by something other than the validator still ends the level.
    protected override void OnFrame()
    {
        if (!_done && _winPanel is { IsActivated: true }) Clear();
    }

    private void Clear()
    {
        if (_done) return;
        _done = true;
        foreach (var road in Object.GetComponentsInChildren<Road>(includeInactive: true)) road.ClearData();
    }
}
