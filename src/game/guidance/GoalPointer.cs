using System.Numerics;
using Game;
using Game.Resources;

/// <summary>
/// Keeps the next goal in sight with a small arrow in the tutorial arrow's look: over the nearest
/// unfinished road while the worker carries asphalt, over the nearest pile or shelf with stock while the
/// hands are empty, and over a zone the worker can pay for when one holds back what is left. It steps
/// aside while a tutorial arrow shows or the camera tours, when the worker is at the goal, and after the
/// win. Presentation only: it changes no rule. The goal is chosen a few times a second, the arrow moved every frame.
/// </summary>
public sealed class GoalPointer : Component
{
    private const float ChooseInterval = 0.25f, BobSpeed = 3.2f, BobHeight = 0.25f, Glide = 8f, Grow = 8f;

    [Inject] private VictoryValidator _validator = null!;
    [Scene] private Transform _worker = null!;
    [Scene] private Hands _hands = null!;
    [Scene] private Wallet _wallet = null!;
    [Scene] private Transform _model = null!;
    [Scene] private float _size = 0.5f;
    [Scene] private float _arriveDistance = 1.6f;

    // The scene's registries: a choice a few times a second looks through these, not the whole tree.
    private ComponentRegistry<Road>? _roads;
    private ComponentRegistry<Supplier>? _suppliers;
    private ComponentRegistry<ResourceHolder>? _holders;
    private ComponentRegistry<BuyObject>? _zones;
    private readonly List<TutorialArrow> _tutorialArrows = new();
    private readonly List<TutorialController> _tutorials = new();
    private Vector3? _goal;
    private float _nextChoice;
    private float _modelRest;
    private bool _placed;
    private bool _wasAside;

    /// <summary>Where the arrow points now, or null while it is hidden.</summary>
    public Vector3? Goal => _goal;

    protected override void OnStart()
    {
        _modelRest = _model != null ? _model.LocalPosition.Y : 0f;
        Transform.LocalScale = Vector3.Zero;
        // The tutorial's parts are placed in the scene, not made later: finding them once is enough.
        Scene?.FindAll(_tutorialArrows, includeInactive: true);
        Scene?.FindAll(_tutorials, includeInactive: true);
        _roads = Scene?.Registry<Road>();
        _suppliers = Scene?.Registry<Supplier>();
        _holders = Scene?.Registry<ResourceHolder>();
        _zones = Scene?.Registry<BuyObject>();
    }

    // After the frame's tweens, so the tutorial arrow's scale is this frame's.
    protected override void OnAfterFrame()
    {
        if (Scene is null || _worker is null || _hands is null || _roads is null) return;
        float dt = Time.DeltaTime;
        // Checked every frame, so the arrow gives way in the frame the tutorial's arrow starts to grow.
        bool aside = StepsAside();
        if (aside) _goal = null;
        else if (Time.Time >= _nextChoice || _wasAside)
        {
            _nextChoice = Time.Time + ChooseInterval;
            _goal = Choose(_worker.Position);
        }
        _wasAside = aside;
        float scale = Transform.LocalScale.X;
        float want = _goal is null ? 0f : _size;
        scale += (want - scale) * Math.Min(1f, Grow * dt);
        if (scale < 0.01f && want == 0f) scale = 0f;
        Transform.LocalScale = new Vector3(scale);
        if (_goal is { } goal)
        {
            // Jump to the first goal, glide between later ones.
            var p = Transform.Position;
            Transform.Position = !_placed || scale < 0.05f ? goal : p + (goal - p) * Math.Min(1f, Glide * dt);
            _placed = true;
        }
        if (_model != null)
        {
            var local = _model.LocalPosition;
            // In calm mode the pointer stands still over its goal.
            float bob = CalmMotion.IsOn(this) ? 0f : MathF.Sin(Time.Time * BobSpeed) * BobHeight;
            _model.LocalPosition = local with { Y = _modelRest + bob };
        }
    }

    private bool StepsAside()
    {
        if (_validator.IsVictory()) return true;
        foreach (var arrow in _tutorialArrows)
            if (arrow.IsActiveAndEnabled && arrow.Transform.LocalScale.X > 0.001f) return true;
        foreach (var tutorial in _tutorials)
            if (tutorial.IsActiveAndEnabled && tutorial.IsTouring) return true;
        return false;
    }

    /// <summary>The point to show, or null when the worker is there already or nothing is to be done.</summary>
    private Vector3? Choose(Vector3 worker)
    {
        Vector3? road = null;
        float roadDistance = float.MaxValue;
        foreach (var r in _roads!)
        {
            if (!RoadShare.IsOpen(r)) continue;
            var p = RoadShare.NearestPoint(r, worker);
            float d = Flat(p - worker).Length();
            if (d < roadDistance)
            {
                roadDistance = d;
                road = p;
            }
        }
        int items = _hands.ItemsAmount();
        if (items > 0 && road is { } paveAt) return roadDistance < _arriveDistance ? null : paveAt;

        var source = NearestSource(worker, out float sourceDistance);
        if ((road is null || source is null) && NearestAffordableZone(worker) is { } zone)
            return Flat(zone - worker).Length() < _arriveDistance ? null : zone;
        if (items == 0 && source is { } fetchAt) return sourceDistance < _arriveDistance ? null : fetchAt;
        return null;
    }

    private Vector3? NearestSource(Vector3 worker, out float distance)
    {
        Vector3? best = null;
        distance = float.MaxValue;
        foreach (var s in _suppliers!)
            if (s.IsActiveAndEnabled && s.CurrentSupply > 0 && s.Trigger is { IsBlocked: false } zone) Consider(zone.Transform.Position, worker, ref best, ref distance);
        foreach (var h in _holders!)
            if (h.IsActiveAndEnabled && h.CanGive && h.ItemsAmount() > 0 && h.Zone is { IsBlocked: false } zone) Consider(zone.Transform.Position, worker, ref best, ref distance);
        return best;
    }

    // A zone that sells a road, a plant or a pile, and that the wallet can start paying now.
    private Vector3? NearestAffordableZone(Vector3 worker)
    {
        Vector3? best = null;
        float distance = float.MaxValue;
        int money = _wallet != null ? _wallet.MoneyValue : 0;
        foreach (var z in _zones!)
        {
            if (!z.IsActiveAndEnabled || z.Object.IsDestroyPending || !ZoneProgress.HoldsBackProgress(z)) continue;
            bool payable = money >= z.RemainingCost || (z is BuyWithProgress && money > 0);
            if (payable) Consider((z.Trigger?.Transform ?? z.Transform).Position, worker, ref best, ref distance);
        }
        return best;
    }

    private static void Consider(Vector3 p, Vector3 worker, ref Vector3? best, ref float distance)
    {
        float d = Flat(p - worker).Length();
        if (d >= distance) return;
        distance = d;
        best = p;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
