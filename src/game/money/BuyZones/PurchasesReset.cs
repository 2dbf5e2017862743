using Game;

/// <summary>
/// Forgets what the buy zones below it were paid, in the frame the level is won, so that when the level
/// cycle comes back to this content its zones stand again with their full prices. Upgrade levels and the
/// paver's width are the player's own and are kept. Sits on an object of its own right under a level's
/// content root, or names the root in <see cref="_content"/>.
/// </summary>
public sealed class PurchasesReset : Component
{
    [Inject] private VictoryValidator _validator = null!;
    [Scene] private SceneObject? _content;
    private readonly List<string> _keys = new();
    private Action? _clear;
    private bool _done;

    /// <summary>The store keys of the zones below, gathered at creation.</summary>
    public IReadOnlyList<string> Keys => _keys;

    // A zone that is bought, or restored as bought, removes itself along with its slot, so the keys are
    // gathered at creation: removals wait for the end of the scene's start, so every zone is still there.
    protected override void OnCreate()
    {
        var content = _content ?? Transform.Parent?.Object ?? Object;
        foreach (var slot in content.GetComponentsInChildren<SaveInPrefs>(includeInactive: true))
        {
            if (slot.GetComponent<BuyObject>() is null) continue;
            slot.InitSave();
            _keys.Add(slot.parameter);
        }
    }

    protected override void OnEnable() => _validator.OnVictory += _clear ??= Clear;

    protected override void OnDisable()
    {
        if (_clear != null) _validator.OnVictory -= _clear;
    }

    private void Clear()
    {
        if (_done) return;
        _done = true;
        foreach (var key in _keys) Context.Store.DeleteKey(key);
    }
}
