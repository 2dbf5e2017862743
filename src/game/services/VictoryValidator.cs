using System.Globalization;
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

    protected override void OnCreate() => ReadCurrentLevel(Context.Store, Context.Log);

    /// <summary>
    /// Reads <see cref="CurrentLevel"/> from the store, as a validator's creation does; for scenes without
    /// one, such as the menu. A stored number below 1 (no level has it; it would load an empty world that
    /// can never be won) reads as 1: the store is set right and the log says so once. On the endless track
    /// it reads the endless level's number, which the track's own keys keep.
    /// </summary>
    public static void ReadCurrentLevel(IPreferencesStore store, GameLog? log = null)
    {
        _playsEndless = EndlessProgress.IsPlaying(store);
        _currentLevel = _playsEndless ? EndlessProgress.Level(store) : CampaignLevel(store, log);
    }

    /// <summary>Reads the campaign's level into <see cref="CurrentLevel"/> whichever track the store says plays; for the menu's map.</summary>
    public static void ReadCampaignLevel(IPreferencesStore store, GameLog? log = null)
    {
        _playsEndless = false;
        _currentLevel = CampaignLevel(store, log);
    }

    private static int CampaignLevel(IPreferencesStore store, GameLog? log)
    {
        int stored = store.GetInt(LevelKey, 1);
        if (stored < 1)
        {
            log?.Warning($"The stored level {stored.ToString(CultureInfo.InvariantCulture)} is below 1; playing level 1.", nameof(VictoryValidator));
            store.SetInt(LevelKey, 1);
            stored = 1;
        }
        return stored;
    }

    /// <summary>The level after <paramref name="level"/>; the last number an int holds has no next and stays.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : level + 1;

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
        else if (_switchToNextLevel) Context.Store.SetInt(LevelKey, NextLevel(_currentLevel));
        this.PlaySound(SoundEffect.WinJingle);
        _winPanel?.Activate();
        OnVictory?.Invoke();
    }
}
