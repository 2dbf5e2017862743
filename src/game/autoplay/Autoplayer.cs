using System.Numerics;
using DefaultNamespace;
using Game;
using Game.Resources;

/// <summary>
/// Plays the level by itself, for demos and for testing levels end to end: presses Play in the menu,
/// then fetches asphalt, paves the nearest unfinished road in sweeps, and repeats. It steers only as a
/// player would, by dragging the on-screen joystick through the pointer, and buys what the level sells
/// by walking into zones and clicking shop buttons through the pointer. One per game; it rebinds
/// whenever a scene starts, and reports a won level in <see cref="Win"/>, so hosts need not know how
/// the game shows a win.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Tools)]
public sealed partial class Autoplayer : EngineSystem
{
    // How often money packs and the brain's sources are looked up again: walking the whole scene
    // every frame grew with the level. Things that come and go wait a moment at most.
    private const float RefreshSeconds = 0.5f;

    private readonly GameContext _context;
    private readonly WorkerBrain _brain;
    private readonly List<MoneyPack> _packs = new();
    private readonly List<Player> _players = new();
    private ComponentRegistry<MoneyPack>? _scenePacks;
    private ComponentRegistry<PlayerUpgradeDisplay>? _sceneRows;
    private ComponentRegistry<UpgradeDisplayTrigger>? _scenePads;
    private ComponentRegistry<Factory>? _sceneFactories;
    private Scene? _scene;
    private WinPanel? _winPanel;
    private AwayEarnings? _away;
    private Player? _player;
    private Hands? _hands;
    private Joystick? _joystick;
    private PlayLevel? _play;
    private bool _playPressed;
    private bool _pressed;
    private string? _activity;
    private float _sinceRefresh = float.MaxValue;
    private bool _factoryRuns;
    private bool _fixturesStale = true;
    private int _boughtInFrame = -1;

    public Autoplayer(GameContext context)
    {
        _context = context;
        _brain = new WorkerBrain(context) { RefreshSeconds = RefreshSeconds };
    }

    /// <summary>Seconds of game time since autoplay took over the current scene.</summary>
    public float PlaySeconds { get; private set; }

    /// <summary>What it is doing, for overlays and logs.</summary>
    public string Activity
    {
        get => _activity ?? _brain.Activity;
        private set => _activity = value;
    }

    /// <summary>The level being played (1 for the first).</summary>
    public int Level => VictoryValidator.CurrentLevel;

    /// <summary>Set in the frame the current scene's level is won; null before, and again once another scene starts.</summary>
    public AutoplayWin? Win { get; private set; }

    /// <summary>
    /// Seconds after a win at which autoplay presses the win panel's "Next level" itself, as a watching
    /// player would; null (the default) leaves the button to the player. A window sets it, so a demo goes on.
    /// </summary>
    public float? PressNextAfter { get; set; }

    private bool _nextPressed;

    /// <summary>
    /// Seconds between its moves of the stick (0, the default: every frame). Between them the stick stays
    /// where it was, as under a person's thumb, so the levels benchmark can time a level as a person plays it.
    /// </summary>
    public float ReactionSeconds { get; set; }

    private float _sinceReaction;

    protected override void Frame(float deltaTime)
    {
        var scene = _context.ActiveScene;
        if (scene != _scene) Bind(scene);
        if (_play != null)
        {
            PlaySeconds += deltaTime;
            PressPlay(_play);
            return;
        }
        if (_player is null || _hands is null || _joystick is null || _scene is null) return;
        PlaySeconds += deltaTime;
        if (Win is null && _winPanel is { IsActivated: true })
        {
            Win = new AutoplayWin(Level, PlaySeconds);
        }
        if (Win is { } won && PressNextAfter is { } wait && PlaySeconds >= won.Seconds + wait) PressNext();
        // A player collects what the roads earned while away before anything else, with a tap on "Collect".
        if (_away is { IsShown: true } away)
        {
            Activity = "collecting the time away";
            Release();
            if (away.IsReady && away.GetComponentInChildren<Button>() is { IsInteractable: true } collect) Click(collect);
            return;
        }

        // A purchase shows in the frame it lands; like a person, autoplay takes it in and moves on from the next.
        if (_boughtInFrame == _context.Time.FrameCount) return;
        _sinceRefresh += deltaTime;
        if (_sinceRefresh >= RefreshSeconds) RefreshSources();
        var worker = _player.Transform.Position;
        _activity = null;
        _brain.TrackProgress(worker, deltaTime, _pressed);
        // Money on the ground nearby comes first: it is the worker, not the paver, that must touch it.
        Vector3? pack = _brain.Detour is null ? NearestPack(worker) : null;
        if (pack != null) Activity = "collecting money";
        Vector3? target = _brain.Detour ?? pack ?? ChooseTarget(worker, deltaTime);
        _brain.ClearDetourAt(worker);
        // A stick that takes no input (a tour holding it) is no lack of progress of the brain's.
        if (!_joystick.InputEnabled || !_joystick.IsActiveAndEnabled) _brain.ResetStall();
        _sinceReaction += deltaTime;
        if (_sinceReaction < ReactionSeconds) return;
        _sinceReaction = 0f;
        // While paving it is the paver, ahead of the worker, that has to pass over the lanes; buying and picking up are done standing.
        bool fromPaver = _brain.IsPaving && _brain.Detour is null && pack is null && !IsBuying;
        Steer(_brain.Stick(fromPaver ? _brain.PaverPosition(worker) : worker, target));
        if (_context.Log.Records(LogLevel.Debug) && (int)(PlaySeconds * 2) != (int)((PlaySeconds - deltaTime) * 2))
            _context.Log.Debug($"{PlaySeconds:0.0}s at {worker.X:0.0},{worker.Z:0.0} items {_hands.ItemsAmount()} {Activity} -> {(target is { } t ? $"{t.X:0.0},{t.Z:0.0}" : "none")} dir {_joystick.Direction}", "autoplay");
    }

    protected override void SceneUnloading(Scene scene)
    {
        if (scene == _scene) Release();
    }

    private void Bind(Scene? scene)
    {
        Release();
        _scene = scene;
        _scenePacks = scene?.Registry<MoneyPack>();
        _sceneRows = scene?.Registry<PlayerUpgradeDisplay>();
        _scenePads = scene?.Registry<UpgradeDisplayTrigger>();
        _sceneFactories = scene?.Registry<Factory>();
        // Room for every row and pad of the scene, hidden ones too: a purchase that reveals more then grows no list.
        _rows.EnsureCapacity(_sceneRows?.Count ?? 0);
        _pads.EnsureCapacity(_scenePads?.Count ?? 0);
        // Packs are thrown in play, so their list takes more room than the scene starts with.
        _packs.EnsureCapacity(Math.Max(PackRoom, _scenePacks?.Count ?? 0));
        _winPanel = scene?.FindFirst<WinPanel>(includeInactive: true);
        _away = scene?.FindFirst<AwayEarnings>(includeInactive: true);
        Win = null;
        _nextPressed = false;
        _player = PlayersWorker(scene);
        _hands = _player?.GetComponentInChildren<Hands>(includeInactive: true) ?? scene?.FindFirst<Hands>();
        _joystick = scene?.FindFirst<Joystick>(includeInactive: true);
        _brain.Bind(scene, _player, _hands);
        _play = _player is null ? scene?.FindFirst<PlayLevel>() : null;
        _playPressed = false;
        BindBuying(scene);
        _packs.Clear();
        _sinceRefresh = float.MaxValue;
        _fixturesStale = true;
        _boughtInFrame = -1;
        PlaySeconds = 0f;
    }

    /// <summary>The worker the joystick walks: the first one that is not a hired crew member.</summary>
    private Player? PlayersWorker(Scene? scene)
    {
        if (scene is null) return null;
        scene.FindAll(_players, includeInactive: false);
        foreach (var p in _players)
            if (p.GetComponent<CrewMember>() is null) return p;
        return null;
    }

    private Vector3? ChooseTarget(Vector3 worker, float dt)
    {
        if (ChooseBuy(worker, dt, out var buyAt)) return buyAt;
        return _brain.ChooseWork(worker, dt);
    }

    // Money packs come and go in play and are looked up every so often; the buying lookups stay
    // where the level put them, so they wait for a scene start or a purchase.
    private void RefreshSources()
    {
        _sinceRefresh = 0f;
        if (_fixturesStale) RefreshFixtures();
        _packs.Clear();
        foreach (var pack in _scenePacks!)
            if (pack.IsActiveAndEnabled) _packs.Add(pack);
    }

    // Upgrade rows and pads stay where the level put them; only a purchase reveals more.
    private void RefreshFixtures()
    {
        _fixturesStale = false;
        _rows.Clear();
        foreach (var row in _sceneRows!)
            if (row.IsActiveAndEnabled) _rows.Add(row);
        _pads.Clear();
        foreach (var pad in _scenePads!)
            if (pad.IsActiveAndEnabled) _pads.Add(pad);
        _factoryRuns = false;
        foreach (var factory in _sceneFactories!)
            _factoryRuns |= factory.IsActiveAndEnabled;
    }

    private const float PackReach = 25f;
    private const int PackRoom = 256;

    /// <summary>The nearest money pack that can be collected now, within reach of the worker.</summary>
    private Vector3? NearestPack(Vector3 worker)
    {
        Vector3? best = null;
        float bestDistance = PackReach;
        foreach (var pack in _packs)
        {
            if (pack.Object.IsDestroyPending || !pack.IsCollectable) continue;
            var at = pack.Transform.Position;
            float dist = Flat(at - worker).Length();
            if (dist < bestDistance) { bestDistance = dist; best = at; }
        }
        return best;
    }

    /// <summary>Holds the on-screen stick at <paramref name="stick"/> (x, 0, z; length at most 1) through the pointer; zero lets go.</summary>
    private void Steer(Vector3 stick)
    {
        var pointer = _context.GetSystem<UIPointer>();
        if (stick == Vector3.Zero || !_joystick!.InputEnabled || !_joystick.IsActiveAndEnabled)
        {
            Release();
            return;
        }
        var screen = pointer.ScreenSize;
        float radius = _joystick.radius * UILayout.ScaleOf(_joystick.Object, screen);
        if (_pressed && !_joystick.IsHeld) Release();
        if (!_pressed)
        {
            pointer.PointerDown(_joystick.Origin);
            _pressed = true;
            if (!_joystick.IsHeld) return;
        }
        var origin = _joystick.Origin;
        pointer.PointerMove(origin + new Vector2(stick.X, -stick.Z) * radius);
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        var pointer = _context.GetSystem<UIPointer>();
        pointer.PointerUp(pointer.Position);
    }

    /// <summary>In the menu: clicks Play, as a player would, once the button takes touches (the menu's fade-in has cleared).</summary>
    private void PressPlay(PlayLevel play)
    {
        Activity = "pressing Play";
        if (_playPressed || play.GetComponent<Button>() is not { IsInteractable: true } button) return;
        var pointer = _context.GetSystem<UIPointer>();
        var at = UILayout.ScreenRectOf(button.Object, pointer.ScreenSize).Center;
        if (pointer.ButtonAt(at) != button) return;
        pointer.PointerDown(at);
        pointer.PointerUp(at);
        _playPressed = true;
    }

    /// <summary>Clicks the win panel's next button once, when it takes touches where it is drawn.</summary>
    private void PressNext()
    {
        Activity = "pressing Next level";
        if (_nextPressed || _winPanel?.next is not { IsInteractable: true } button) return;
        var pointer = _context.GetSystem<UIPointer>();
        var at = UILayout.ScreenRectOf(button.Object, pointer.ScreenSize).Center;
        if (pointer.ButtonAt(at) != button) return;
        Release();
        pointer.PointerDown(at);
        pointer.PointerUp(at);
        _nextPressed = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
