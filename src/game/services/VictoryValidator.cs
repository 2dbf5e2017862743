using Roadsmith.Game.Endless;

namespace Game;

/// <summary>
/// The level's progress: counts the enabled roads and the completion reports, fills the progress bar,
/// and at the last completion stores the next level number (when asked to) and shows the win panel.
/// Main thread only.
/// </summary>
public sealed class VictoryValidator : Component
{
    private const string LevelKey = "Level";
    private const float BarSpeed = 0.1f;

    [Scene] private WinPanel? _winPanel;
    [Scene] private bool _switchToNextLevel;
    private int _roadsCount;
    private int _completedRoads;
    [Scene] private Image? _progressBar;

    /// <summary>The panel it shows itself at the win, if any; the content check asks.</summary>
    internal WinPanel? WinPanel => _winPanel;

    // The game runs on one thread, so per thread is the same as per game; it keeps test games that run
    // side by side from seeing each other's level.
    [ThreadStatic] private static int _currentLevel;
    [ThreadStatic] private static bool _playsEndless;

    /// <summary>The level being played, 1 for the first; read from the store by each validator's creation step and kept across scene loads.
    /// On the endless track it is the endless level's number.</summary>
    public static int CurrentLevel => _currentLevel;

    /// <summary>Whether the level scene plays the endless track (its generated level) rather than the campaign; read with <see cref="CurrentLevel"/>.</summary>
    public static bool PlaysEndless => _playsEndless;

    protected override void OnCreate() => ReadCurrentLevel(Context.Store);

    /// <summary>Reads <see cref="CurrentLevel"/> from the store, as a validator's creation does; for scenes without one, such as the menu.</summary>
    public static void ReadCurrentLevel(IPreferencesStore store)
    {
        _playsEndless = EndlessProgress.IsPlaying(store);
        _currentLevel = _playsEndless ? EndlessProgress.Level(store) : store.GetInt(LevelKey, 1);
    }

    // A tenth of the remaining way each frame. With no roads the ratio has no meaning and the bar empties.
    protected override void OnFrame()
    {
        if (_progressBar is null) return;
        float goal = _roadsCount > 0 ? Math.Min((float)_completedRoads / _roadsCount, 1f) : 0f;
        float fill = _progressBar.fillAmount;
        _progressBar.fillAmount = fill + (goal - fill) * BarSpeed;
    }

    /// <summary>Raised in the frame of the win, after the next level number is stored and the win panel shown.</summary>
    public event Action? OnVictory;

    /// <summary>Roads counted towards the win: the enabled ones, and those a zone still holds back.</summary>
    public int RoadsCount => _roadsCount;

    /// <summary>Roads reported complete so far.</summary>
    public int CompletedRoads => _completedRoads;

    /// <summary>True when every counted road has been reported complete; also with no roads at all.</summary>
    public bool IsVictory() => _roadsCount == _completedRoads;

    /// <summary>Reads the campaign's level into <see cref="CurrentLevel"/> whichever track the store says plays; for the menu's map.</summary>
    public static void ReadCampaignLevel(IPreferencesStore store)
    {
        _playsEndless = false;
        _currentLevel = store.GetInt(LevelKey, 1);
    }

    /// <summary>A road was enabled.</summary>
    public void AddRoad() => _roadsCount++;

    /// <summary>A road was disabled.</summary>
    public void RemoveRoad() => _roadsCount--;

    /// <summary>A road reports its completion; the report that makes the counts meet wins the level.</summary>
    public void AddCompletedRoad()
    {
        _completedRoads++;
        if (_completedRoads != _roadsCount) return;
        // The endless track keeps its own progress; the campaign's level stays where it was.
        if (_switchToNextLevel && _playsEndless) EndlessProgress.Won(Context.Store);
        else if (_switchToNextLevel) Context.Store.SetInt(LevelKey, _currentLevel + 1);
        this.PlaySound(SoundEffect.WinJingle);
        _winPanel?.Activate();
        OnVictory?.Invoke();
    }
}
