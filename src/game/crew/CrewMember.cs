using Game;

/// <summary>
/// A hired hand: a second worker figure with its own stack, paver and walk, paid into the player's
/// wallet through its own <see cref="Player"/>. Every frame the shared <see cref="WorkerBrain"/>
/// decides where it goes, giving way to the player; it steers only through its <see cref="CrewMovement"/>.
/// A hire zone reveals it; the zone's slot is what keeps it hired.
/// </summary>
public sealed class CrewMember : Component
{
    [Inject] private VictoryValidator _validator = null!;
    // Seconds between fresh looks at the level's piles, shelves and roads (their state is read every
    // frame): a search of the whole scene is the largest cost a crew member would otherwise have.
    [Scene] private float _lookAround = 1f;
    private WorkerBrain? _brain;
    private Player? _worker;
    private Hands? _hands;
    private CrewMovement? _movement;
    private bool _started;

    /// <summary>What it is doing, for overlays and tests.</summary>
    public string Activity => _brain?.Activity ?? "waiting";

    public WorkerBrain? Brain => _brain;

    protected override void OnCreate()
    {
        _worker = GetComponent<Player>();
        _hands = GetComponent<Hands>();
        _movement = GetComponent<CrewMovement>();
        if (_worker is null || _hands is null || _movement is null)
            Log.Error($"CrewMember on '{Object.Path}' needs a Player, Hands and CrewMovement beside it; it will stand idle.");
        // The device buzzes for what the player does, not for the helper's every pickup and payout.
        if (_worker != null) _worker.Vibrates = false;
        if (_hands != null) _hands.Vibrates = false;
        _brain = new WorkerBrain(Context) { GivesWay = true, PicksUpLoose = false, RefreshSeconds = _lookAround };
    }

    protected override void OnStart()
    {
        _brain!.Bind(Scene, _worker, _hands);
        _brain.Home = Transform.Position;
        _started = true;
    }

    // Enabled again after a deactivation: the roads and sources it knew may have changed.
    protected override void OnEnable()
    {
        if (_started) _brain!.Bind(Scene, _worker, _hands);
    }

    protected override void OnFrame()
    {
        if (_brain is null || _worker is null || _hands is null || _movement is null) return;
        if (_validator.IsVictory())
        {
            _movement.Stop();
            return;
        }
        _movement.Steer(_brain.Think(Transform.Position, Time.DeltaTime, _movement.IsMoving));
    }
}
