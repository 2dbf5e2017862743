using System.Globalization;
using System.Numerics;
using Game;
using Roadsmith.Game.Endless;

/// <summary>
/// The menu's Endless button, beside Play once the campaign's level 5 has been won (hidden before, with Play
/// in the middle as ever), with the endless track under its name: the level it is at and the furthest reached. As the menu starts it has the gate prove the current endless level in the
/// background; a press plays it once proven, saying "preparing the next road" while it is not. Main thread.
/// </summary>
public sealed class EndlessEntry : Component
{
    [Scene] private LevelChanger _levelChanger = null!;
    [Scene] private string _levelScene = "level";
    [Scene] private UIRect? _play;
    [Scene] private TextLabel? _label;
    [Scene] private TextLabel? _track;
    // Keys of the language tables (or texts shown as written).
    [Scene] private string _text = "menu.endless";
    [Scene] private string _preparing = "endless.preparing";
    [Scene] private string _trackFormat = "menu.endlessTrack";
    // How far each of Play and this button stands from the middle, and how wide, once the track is open.
    [Scene] private float _apart = 130f;
    [Scene] private float _width = 240f;

    private EndlessRoads _roads = null!;
    private int _seed;
    private int _level;
    private bool _waiting;
    private bool _loading;

    /// <summary>Whether the menu offers the endless track now.</summary>
    public bool IsOffered => Object.ActiveSelf;

    protected override void OnStart()
    {
        var store = Context.Store;
        bool open = EndlessProgress.IsOpen(store);
        if (_track != null) _track.Object.SetActive(open);
        if (!open)
        {
            Object.SetActive(false);
            return;
        }
        if (_play != null && GetComponent<UIRect>() is { } own)
        {
            _play.anchoredPosition = new Vector2(-_apart, _play.anchoredPosition.Y);
            _play.sizeDelta = new Vector2(_width, _play.sizeDelta.Y);
            // Level with Play and as tall, wherever the scene puts Play: the settings rows stand just below it.
            own.anchorMin = _play.anchorMin;
            own.anchorMax = _play.anchorMax;
            own.pivot = _play.pivot;
            own.anchoredPosition = new Vector2(_apart, _play.anchoredPosition.Y);
            own.sizeDelta = new Vector2(_width, _play.sizeDelta.Y);
        }
        _roads = Context.GetSystem<EndlessRoads>();
        _seed = EndlessProgress.Seed(store, Context.Random);
        _level = EndlessProgress.Level(store);
        if (_track != null)
            _track.Text = string.Format(CultureInfo.InvariantCulture, Text(_trackFormat), _level, Math.Max(_level, EndlessProgress.Best(store)));
        if (_label != null) _label.Text = Text(_text);
        if (_roads.StoredCurrent(_seed) is null) _roads.Prepare(_seed, _level);
    }

    /// <summary>For the button: plays the current endless level, at once when it is proven, else as soon as it is.</summary>
    public void Play()
    {
        if (_loading) return;
        if (_roads.StoredCurrent(_seed) is { } stored)
        {
            Load(stored);
            return;
        }
        _waiting = true;
        if (_label != null) _label.Text = Text(_preparing);
        TryLoad();
    }

    protected override void OnFrame()
    {
        if (_waiting && !_loading) TryLoad();
    }

    private void TryLoad()
    {
        if (!_roads.IsPreparing(_seed, _level)) _roads.Prepare(_seed, _level);
        if (!_roads.TryTake(_seed, _level, out var result)) return;
        _waiting = false;
        if (result.Accepted is { } proof)
        {
            Load(proof.Level);
            return;
        }
        Log.Error($"No roll of endless level {_level} could be won; the track stays closed for now.");
        if (_label != null) _label.Text = Text(_text);
    }

    private string Text(string key) => Context.GetSystem<TextLookup>().Get(key);

    private void Load(GeneratedLevel level)
    {
        int index = Context.Content.BuildIndexOf(_levelScene);
        if (index < 0)
        {
            Log.Error($"EndlessEntry on '{Object.Path}': the scene '{_levelScene}' is not in the build list.");
            return;
        }
        _loading = true;
        _roads.Play(level);
        _levelChanger.LoadScene(index);
    }
}
