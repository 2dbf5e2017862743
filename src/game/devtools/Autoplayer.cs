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
    private const float ArriveDistance = 0.9f;
    private const float StuckSeconds = 2.5f;

    // How often the lists of sources are looked up again: walking the whole scene every frame grew
    // with the level. Blocks turn loose or appear within that, and wait a moment at most.
    private const float RefreshSeconds = 0.5f;

    private readonly GameContext _context;
    private readonly List<Vector3> _waypoints = new();
    private readonly List<IStack> _stacks = new();
    private readonly List<Supplier> _suppliers = new();
    private readonly List<ResourceHolder> _holders = new();
    private readonly List<MoneyPack> _packs = new();
    private Scene? _scene;
    private WinPanel? _winPanel;
    private Player? _player;
    private Hands? _hands;
    private Joystick? _joystick;
    private PlayLevel? _play;
    private bool _playPressed;
    private List<Road> _roads = new();
    private Road? _road;
    private int _waypoint;
    private bool _paving;
    private bool _pressed;
    private Vector3 _lastProgressPosition;
    private float _sinceProgress;
    private float _fetchWait;
    private Vector3? _detour;
    private float _sinceRefresh = float.MaxValue;
    private Predicate<IStack>? _notLoose;
    private bool _factoryRuns;
    private bool _fixturesStale = true;

    public Autoplayer(GameContext context) => _context = context;

    /// <summary>Seconds of game time since autoplay took over the current scene.</summary>
    public float PlaySeconds { get; private set; }

    /// <summary>What it is doing, for overlays and logs.</summary>
    public string Activity { get; private set; } = "waiting";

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

        _sinceRefresh += deltaTime;
        if (_sinceRefresh >= RefreshSeconds) RefreshSources();
        var worker = _player.Transform.Position;
        TrackProgress(worker, deltaTime);
        // Money on the ground nearby comes first: it is the worker, not the paver, that must touch it.
        Vector3? pack = _detour is null ? NearestPack(worker) : null;
        if (pack != null) Activity = "collecting money";
        Vector3? target = _detour ?? pack ?? ChooseTarget(worker, deltaTime);
        if (_detour is { } d && Flat(d - worker).Length() < ArriveDistance) _detour = null;
        // While paving it is the paver, ahead of the worker, that has to pass over the lanes; buying and picking up are done standing.
        Steer(_paving && _detour is null && pack is null && !IsBuying ? PaverPosition(worker) : worker, target);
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
        _winPanel = scene?.FindFirst<WinPanel>(includeInactive: true);
        Win = null;
        _nextPressed = false;
        _player = scene?.FindFirst<Player>();
        _hands = _player?.GetComponentInChildren<Hands>(includeInactive: true) ?? scene?.FindFirst<Hands>();
        _joystick = scene?.FindFirst<Joystick>(includeInactive: true);
        _play = _player is null ? scene?.FindFirst<PlayLevel>() : null;
        _playPressed = false;
        _roads = scene?.FindAll<Road>(includeInactive: false) ?? new List<Road>();
        BindBuying(scene);
        _road = null;
        _paving = false;
        _waypoints.Clear();
        _stacks.Clear();
        _suppliers.Clear();
        _holders.Clear();
        _packs.Clear();
        _sinceRefresh = float.MaxValue;
        _fixturesStale = true;
        PlaySeconds = 0f;
        if (scene != null) _lastProgressPosition = _player?.Transform.Position ?? Vector3.Zero;
    }

    private Vector3? ChooseTarget(Vector3 worker, float dt)
    {
        if (ChooseBuy(worker, dt, out var buyAt)) return buyAt;
        int items = _hands!.ItemsAmount();
        if (items == 0) _paving = false;
        if (!_paving)
        {
            var fetch = NearestSource(worker);
            bool full = !_hands.CanTakeItems();
            if (full || (fetch is null && items > 0))
            {
                _paving = true;
            }
            else if (fetch is { } at)
            {
                Activity = "fetching asphalt";
                // Standing in a zone that hands items over: wait there until full or nothing comes.
                if (Flat(at - worker).Length() < 1.2f)
                {
                    _fetchWait += dt;
                    if (_fetchWait > 4f && items > 0) _paving = true;
                    return null;
                }
                _fetchWait = 0f;
                return at;
            }
            else
            {
                Activity = "nothing to fetch";
                return null;
            }
        }
        _fetchWait = 0f;
        if (_road is null || !IsUnfinished(_road)) PickRoad(worker);
        if (_road is null)
        {
            Activity = "no road left";
            return null;
        }
        Activity = "paving";
        var paverAt = PaverPosition(worker);
        while (_waypoint < _waypoints.Count && Flat(_waypoints[_waypoint] - paverAt).Length() < ArriveDistance) _waypoint++;
        if (_waypoint >= _waypoints.Count) PlanCleanup(paverAt);
        return _waypoint < _waypoints.Count ? _waypoints[_waypoint] : null;
    }

    /// <summary>
    /// The nearest place to get asphalt: a loose block on the ground, the zone of a supply pile that
    /// has something to give, or the zone of a shelf that gives and holds something.
    /// </summary>
    private Vector3? NearestSource(Vector3 worker)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        void Consider(Vector3 p)
        {
            float dist = Flat(p - worker).Length();
            if (dist < bestDistance) { bestDistance = dist; best = p; }
        }
        foreach (var s in _stacks)
        {
            if (s.Object.IsDestroyPending || !s.IsActiveAndEnabled || s.Transform.LossyScale.X < 0.05f || !IsLoose(s)) continue;
            Consider(s.Transform.Position);
        }
        foreach (var supplier in _suppliers)
            if (supplier.IsActiveAndEnabled && supplier.CurrentSupply > 0 && supplier.Trigger is { } zone && !zone.IsBlocked)
                Consider(zone.Transform.Position);
        foreach (var holder in _holders)
            if (holder.IsActiveAndEnabled && holder.CanGive && holder.ItemsAmount() > 0 && holder.Zone is { IsBlocked: false } zone)
                Consider(zone.Transform.Position);
        return best;
    }

    // What comes and goes in play, money packs and loose blocks, is looked up every so often;
    // blocks only while active and not held in a pile or shelf, the costly part of telling them loose.
    private void RefreshSources()
    {
        _sinceRefresh = 0f;
        if (_fixturesStale) RefreshFixtures();
        _scene!.FindAll(_packs, includeInactive: false);
        _scene.FindAll(_stacks, includeInactive: false);
        _stacks.RemoveAll(_notLoose ??= s => !IsLoose(s));
    }

    // Piles, shelves, upgrade rows and pads stay where the level put them; only a purchase reveals
    // more, so they are looked up when a scene starts and after each purchase.
    private void RefreshFixtures()
    {
        _fixturesStale = false;
        _scene!.FindAll(_suppliers, includeInactive: true);
        _scene.FindAll(_holders, includeInactive: true);
        _scene.FindAll(_rows, includeInactive: false);
        _scene.FindAll(_pads, includeInactive: false);
        _factoryRuns = _scene.FindFirst<Factory>() != null;
    }

    private const float PackReach = 25f;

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

    /// <summary>A block lying free in the level: not carried, not part of a pile, shelf or conveyor, and able to be picked up.</summary>
    private bool IsLoose(IStack s)
    {
        if (s.Transform.IsChildOf(_player!.Transform)) return false;
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.GetComponent<Supplier>() != null || t.Object.GetComponent<ResourceHolder>() != null) return false;
        var collider = s.GetComponent<Collider>();
        return collider is { IsActiveAndEnabled: true };
    }

    private static bool IsUnfinished(Road road) =>
        road.IsActiveAndEnabled && road.Object.Layer != 0 && road.Transform.LossyScale.X > 0.01f;

    private void PickRoad(Vector3 worker)
    {
        _road = null;
        float best = float.MaxValue;
        foreach (var r in _roads)
        {
            if (!IsUnfinished(r)) continue;
            float dist = Flat(r.Transform.Position - worker).Length();
            if (dist < best) { best = dist; _road = r; }
        }
        if (_road != null) PlanSweeps(_road, worker);
    }

    /// <summary>Lanes along the road's length, as many as the painted strip needs to cover its width.</summary>
    private void PlanSweeps(Road road, Vector3 worker)
    {
        _waypoints.Clear();
        _waypoint = 0;
        var t = road.Transform;
        var scale = t.LossyScale;
        float strip = MathF.Max(0.5f, StripWidth() * 0.8f);
        int lanes = Math.Max(1, (int)MathF.Ceiling(scale.X / strip));
        // Start from the end nearer the worker.
        var a = t.TransformPoint(new Vector3(0, 0, -0.5f));
        var b = t.TransformPoint(new Vector3(0, 0, 0.5f));
        bool fromStart = Flat(a - worker).Length() <= Flat(b - worker).Length();
        float overshoot = 0.6f / MathF.Max(scale.Z, 0.01f);
        for (int i = 0; i < lanes; i++)
        {
            float x = lanes == 1 ? 0f : -0.5f + (i + 0.5f) / lanes;
            float z0 = fromStart ? -0.5f - overshoot : 0.5f + overshoot;
            float z1 = -z0;
            if (i % 2 == 1) (z0, z1) = (z1, z0);
            _waypoints.Add(t.TransformPoint(new Vector3(x, 0, z0)));
            _waypoints.Add(t.TransformPoint(new Vector3(x, 0, z1)));
        }
    }

    /// <summary>After the sweeps, head for the nearest patch the counter still sees as unpainted.</summary>
    private void PlanCleanup(Vector3 paverAt)
    {
        _waypoints.Clear();
        _waypoint = 0;
        var road = _road!;
        var texture = road.GetComponent<PaintableTexture>();
        var counter = road.counter;
        if (texture is null || counter is null) return;
        var texels = texture.Texels;
        uint reference = counter.referenceColor.ToRgba32();
        float best = float.MaxValue;
        Vector3 bestAt = default;
        int w = texture.Width, h = texture.Height;
        for (int y = 0; y < h; y += 2)
        {
            for (int x = 0; x < w; x += 2)
            {
                if (Close(texels[y * w + x], reference, counter.threshold)) continue;
                var p = texture.TexelToWorld(x, y);
                float dist = Flat(p - paverAt).LengthSquared();
                if (dist < best) { best = dist; bestAt = p; }
            }
        }
        if (best < float.MaxValue) _waypoints.Add(bestAt);
    }

    private static bool Close(uint a, uint b, float threshold)
    {
        int limit = (int)(threshold * 255f);
        for (int shift = 0; shift < 24; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > limit) return false;
        return true;
    }

    private float StripWidth()
    {
        var paver = _player!.paverController?.currentPaver;
        var brush = paver?.GetComponentInChildren<SphereBrush>(includeInactive: true);
        return brush is null ? 2f : brush.WorldRadius * 2f;
    }

    private Vector3 PaverPosition(Vector3 worker)
    {
        var paver = _player!.paverController?.currentPaver;
        return paver is null ? worker : paver.Transform.Position;
    }

    private void TrackProgress(Vector3 worker, float dt)
    {
        if (Flat(worker - _lastProgressPosition).Length() > 0.6f)
        {
            _lastProgressPosition = worker;
            _sinceProgress = 0f;
            return;
        }
        bool wantsToMove = _pressed;
        _sinceProgress = wantsToMove ? _sinceProgress + dt : 0f;
        if (_sinceProgress > StuckSeconds)
        {
            // Walked into something: step aside at random, then carry on.
            float angle = _context.Random.Range(0f, MathF.Tau);
            _detour = worker + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3f;
            _sinceProgress = 0f;
            _lastProgressPosition = worker;
        }
    }

    private void Steer(Vector3 from, Vector3? target)
    {
        var pointer = _context.GetSystem<UIPointer>();
        if (target is not { } goal || !_joystick!.InputEnabled || !_joystick.IsActiveAndEnabled)
        {
            Release();
            return;
        }
        var to = Flat(goal - from);
        float distance = to.Length();
        if (distance < 0.05f)
        {
            Release();
            return;
        }
        var dir = to / distance;
        // The worker walks along its facing and turns at a rate of its own, so a goal off to the side
        // is met by a slow walk (a tight turn) rather than a wide circle.
        var facing = Flat(_player!.Transform.Forward);
        float alignment = facing.LengthSquared() > 1e-6f ? Vector3.Dot(Vector3.Normalize(facing), dir) : 1f;
        float strength = alignment < 0.7f ? 0.12f : MathF.Min(1f, 0.35f + distance / 3f);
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
        pointer.PointerMove(origin + new Vector2(dir.X, -dir.Z) * radius * strength);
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
