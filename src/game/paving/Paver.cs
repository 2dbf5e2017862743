using System.Numerics;
using DefaultNamespace;

/// <summary>
/// The paving machine that travels with the worker. Every physics step it looks straight down for an
/// unfinished road, tracks that road's unpainted-texel count and reports whether a road is beneath it.
/// The worker switches it on and off; it widens with the width upgrade and the paver shop.
/// </summary>
public class Paver : Component, IUpgradable
{
    private const float RayLength = 100f;
    private const string WorkParameter = "Work";

    [Inject] private UpgradeContainer _upgradeContainer = null!;
    [Scene] private string _upgradeName = "Width";
    [Scene] private float _upgradeMultiplier = 1.1f;
    public Animator? animator;
    [Scene] private NearbyHitPainter? _painter;
    [Scene] private SphereBrush? _sphere;
    [Scene] private LayerMask _road;
    [Scene] private ParticleSystem? _smoke;

    /// <summary>The layers its ray looks for roads on; the content check asks.</summary>
    internal LayerMask RoadLayers => _road;

    /// <summary>Raised once per physics step: true when a road lies beneath the paver.</summary>
    public event Action<bool>? isRoadBeneath;

    /// <summary>The road last found beneath the paver.</summary>
    [NonSerialized] public Road? currentRoad;

    private int _currentRoadCounter;
    private int _previousRoadCounter;
    private float _currentWidth = 1f;
    private Action<string>? _onUpgrade;
    private SoundEvents? _sounds;
    private PhysicsWorld? _physics;
    // The road a collider belongs to, kept while the ray keeps hitting that collider in the same place.
    private Collider? _hitCollider;
    private Transform? _hitParent;
    private Road? _hitRoad;

    protected override void OnEnable()
    {
        _onUpgrade ??= OnUpgrade;
        _upgradeContainer.OnUpgrade.AddListener(_onUpgrade);
    }

    protected override void OnDisable()
    {
        if (_onUpgrade != null) _upgradeContainer.OnUpgrade.RemoveListener(_onUpgrade);
    }

    /// <summary>Casts the downward ray, updates the road counters and raises <see cref="isRoadBeneath"/>.</summary>
    protected override void OnPhysicsStep()
    {
        var physics = _physics ??= Scene!.GetSystem<PhysicsWorld>();
        // A stray collider on the road layers that belongs to no road counts as no road, rather than failing every step.
        if (physics.Raycast(Transform.Position, -Vector3.UnitY, out RaycastHit hit, RayLength, _road)
            && RoadOf(hit.Collider) is { } road)
        {
            if (currentRoad != null && currentRoad != road) _currentRoadCounter = 0;
            currentRoad = road;
            _previousRoadCounter = _currentRoadCounter;
            _currentRoadCounter = road.counter?.count ?? 0;
            isRoadBeneath?.Invoke(true);
        }
        else
        {
            isRoadBeneath?.Invoke(false);
        }
    }

    private Road? RoadOf(Collider collider)
    {
        var parent = collider.Transform.Parent;
        if (collider != _hitCollider || parent != _hitParent)
        {
            _hitCollider = collider;
            _hitParent = parent;
            _hitRoad = collider.Object.GetComponentInParent<Road>();
        }
        return _hitRoad;
    }

    /// <summary>Texels of the current road painted since the previous step that found a road; 0 on a first step.</summary>
    public int Difference() => _previousRoadCounter == 0 ? 0 : _previousRoadCounter - _currentRoadCounter;

    /// <summary>Switches the painter and the "Work" animation.</summary>
    public void ActivatePaver(bool state)
    {
        if (_painter != null) _painter.Enabled = state;
        // Held every step the machine works; the loop fades once no paver holds it.
        if (state) (_sounds ??= this.Sounds()).Hold(SoundEffect.PaverLoop);
        animator?.SetBool(WorkParameter, state);
    }

    public void ActivateParticles(bool state)
    {
        if (_smoke is null) return;
        // Playing restarts the smoke's duration, so a smoke that is already playing is left to play on.
        if (state)
        {
            if (!_smoke.IsPlaying) _smoke.Play();
        }
        else
        {
            _smoke.Stop();
        }
    }

    /// <summary>Sets the paver's width (its local x scale); the brush widens in proportion.</summary>
    public void SetScale(float width)
    {
        var scale = Transform.LocalScale;
        float oldX = scale.X;
        Transform.LocalScale = new Vector3(width, scale.Y, scale.Z);
        _currentWidth = width;
        // A zero width cannot be scaled from; the brush then keeps its size rather than becoming infinite.
        if (_sphere is null || oldX == 0f) return;
        var brush = _sphere.Transform.LocalScale;
        _sphere.Transform.LocalScale = new Vector3(brush.X * (width / oldX), brush.Y, brush.Z);
    }

    public void OnUpgrade(string upgradeName)
    {
        if (string.Equals(upgradeName, _upgradeName, StringComparison.Ordinal))
            SetScale(_currentWidth * _upgradeMultiplier);
    }

    /// <summary>The paver takes its upgrades through <see cref="OnUpgrade"/>; this member exists only for the interface.</summary>
    public void ApplyUpgrade() => throw new NotImplementedException();
}
