using System.Numerics;

/// <summary>
/// The paver width shop's floor zone: while the worker stands in it the shop panel is up and the follow
/// camera sits 2 lower and 1.4 further along z; leaving undoes both exactly. Zone events, main thread.
/// </summary>
public sealed class FactoryShop : Component
{
    private static readonly Vector3 CameraShift = new(0f, -2f, 1.4f);

    [Scene] private TriggerObject? _trigger;
    private CameraFollow? _camera;
    private PaverUpgrade? _upgrade;

    private Action<Component>? _onEnter;
    private Action? _onExit;
    // A zone refreshed while the worker stays inside reports the entry again without a leave; the shift is
    // applied once per stay so that the camera always comes back to where it was.
    private bool _shifted;

    public TriggerObject? Trigger => _trigger;

    protected override void OnCreate()
    {
        _camera = Scene?.FindFirst<CameraFollow>();
        _upgrade = Scene?.FindFirst<PaverUpgrade>();
        if (_trigger is null)
        {
            Log.Error($"FactoryShop on '{Object.Path}' has no _trigger; the shop never opens.");
            return;
        }
        _trigger.OnTriggerStart += _onEnter = OnPlayerEnter;
        _trigger.OnTriggerEnd += _onExit = OnPlayerExit;
    }

    protected override void OnDestroy()
    {
        if (_trigger is null || _onEnter is null) return;
        _trigger.OnTriggerStart -= _onEnter;
        _trigger.OnTriggerEnd -= _onExit;
    }

    /// <summary>The worker entered the zone: the panel pops up and the camera shifts.</summary>
    public void OnPlayerEnter(Component component)
    {
        _upgrade?.Show();
        if (_shifted) return;
        _shifted = true;
        _camera?.AddOffset(CameraShift);
    }

    /// <summary>The worker left: the panel shrinks away and the camera shift is undone.</summary>
    public void OnPlayerExit()
    {
        _upgrade?.Hide();
        if (!_shifted) return;
        _shifted = false;
        _camera?.MinusOffset(CameraShift);
    }
}
