using Roadsmith.Platform;

/// <summary>
/// One step of a tutorial. The controller attaches to <see cref="_onComplete"/>, then starts the step;
/// the step listens to one event of the game and raises <see cref="_onComplete"/> once its condition holds.
/// The kinds override <see cref="StartAction"/> and <see cref="CompleteAction"/>. Main thread only.
/// </summary>
public class TutorialAction : Component
{
    /// <summary>Raised when the step is done, once per start.</summary>
    public event Action? _onComplete;

    /// <summary>Where the camera tour of this step goes; the step's own transform when not set.</summary>
    public Transform? cameraTipTarget;

    /// <summary>Where the arrow shows; <see cref="cameraTipTarget"/> when not set.</summary>
    public Transform? arrowPoint;

    /// <summary>Whether the controller tours the camera to this step and shows the arrow at it.</summary>
    public bool show = true;

    protected override void OnStart() => ResolveTargets();

    /// <summary>Fills the unset targets with their fallbacks; the controller calls it too, in case it runs before this step has started.</summary>
    internal void ResolveTargets()
    {
        cameraTipTarget ??= Transform;
        arrowPoint ??= cameraTipTarget;
    }

    /// <summary>Starts listening for the step's condition; the base listens to nothing.</summary>
    public virtual void StartAction() { }

    /// <summary>Announces the step as done.</summary>
    protected virtual void CompleteAction() => _onComplete?.Invoke();
}
