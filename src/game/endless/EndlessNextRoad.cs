using Game;

namespace Roadsmith.Game.Endless;

/// <summary>
/// The level scene's side of the endless track; does nothing on the campaign. As an endless level starts it
/// has the gate prove the next one in the background, so that it is ready when this one is won; at the win
/// it serves it, or, in the rare case it is not ready, holds the win panel's button and says "preparing
/// the next road" until it is. A level scene started on the track without its level served (a start past
/// the menu) serves the stored or a freshly proven level and reloads. Main thread.
/// </summary>
public sealed class EndlessNextRoad : Component
{
    [Inject] private VictoryValidator _validator = null!;
    [Scene] private WinPanel _winPanel = null!;
    [Scene] private TextLabel? _winText;
    [Scene] private LevelChanger? _levelChanger;
    // A key of the language tables (or a text shown as written).
    [Scene] private string _preparing = "endless.preparing";

    private EndlessRoads _roads = null!;
    private int _seed;
    private int _level;
    private bool _won;
    private bool _ready;
    private bool _reloadWhenReady;
    private string? _winTextBefore;
    private Action? _onVictory;

    /// <summary>Whether the next level is served, ready for the win panel's button.</summary>
    public bool NextIsReady => _ready;

    protected override void OnStart()
    {
        if (!VictoryValidator.PlaysEndless) return;
        _roads = Context.GetSystem<EndlessRoads>();
        _seed = EndlessProgress.Seed(Context.Store, Context.Random);
        _level = VictoryValidator.CurrentLevel;
        // A proof's game plays only the level it proves: nothing to fetch, nothing to prepare.
        if (!_roads.PreparesAhead) return;
        if (_roads.Served is not { } served || served.Level != _level || served.Seed != _seed)
        {
            ServeCurrent();
            return;
        }
        _roads.Prepare(_seed, _level + 1);
    }

    protected override void OnEnable() => _validator.OnVictory += _onVictory ??= OnVictory;

    protected override void OnDisable()
    {
        if (_onVictory != null) _validator.OnVictory -= _onVictory;
    }

    private void OnVictory()
    {
        if (!VictoryValidator.PlaysEndless || _reloadWhenReady || !_roads.PreparesAhead) return;
        _won = true;
        if (TryServeNext()) return;
        _winPanel.next.interactable = false;
        if (_winText != null)
        {
            _winTextBefore = _winText.Text;
            _winText.Text = Context.GetSystem<TextLookup>().Get(_preparing);
        }
    }

    protected override void OnFrame()
    {
        if (_roads is null || !_roads.PreparesAhead) return;
        if (_reloadWhenReady)
        {
            if (_roads.TryTake(_seed, _level, out var current)) PlayAndReload(current);
            return;
        }
        if (_won && !_ready && TryServeNext())
        {
            _winPanel.next.interactable = true;
            if (_winText != null && _winTextBefore != null) _winText.Text = _winTextBefore;
        }
    }

    private bool TryServeNext()
    {
        if (!_roads.IsPreparing(_seed, _level + 1)) _roads.Prepare(_seed, _level + 1);
        if (!_roads.TryTake(_seed, _level + 1, out var result)) return false;
        if (result.Accepted is not { } proof)
        {
            Log.Error($"No roll of endless level {_level + 1} could be won; trying again.");
            _roads.Prepare(_seed, _level + 1);
            return false;
        }
        _roads.Play(proof.Level);
        _ready = true;
        return true;
    }

    private void ServeCurrent()
    {
        if (_roads.StoredCurrent(_seed) is { } stored)
        {
            _roads.Play(stored);
            _levelChanger?.ReloadLevel();
            return;
        }
        _reloadWhenReady = true;
        _roads.Prepare(_seed, _level);
    }

    private void PlayAndReload(GateResult result)
    {
        _reloadWhenReady = false;
        if (result.Accepted is not { } proof)
        {
            Log.Error($"No roll of endless level {_level} could be won; back to the menu.");
            _levelChanger?.LoadMenu();
            return;
        }
        _roads.Play(proof.Level);
        _levelChanger?.ReloadLevel();
    }
}
