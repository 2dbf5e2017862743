using System.Collections;
using Roadsmith.Platform;

/// <summary>
/// Runs the scene's tutorial: its steps one at a time, in order. A shown step gets a camera tour to its
/// target and back, with the joystick locked, and the arrow at its target; a completed step hides the
/// arrow, saves the next step's index and starts that step. The saved index is the number of completed
/// steps, so a finished tutorial stays finished and an interrupted one resumes at its step. Main thread only.
/// </summary>
public sealed class TutorialController : Component
{
    private SaveInPrefs? _save;
    [Scene] private CameraFollow _camera = null!;
    [Scene] private Transform _cameraTarget = null!;
    [Scene] private Player _player = null!;
    [Scene] private TutorialArrow _arrow = null!;
    [Scene] private List<TutorialAction> _actions = new();
    [Scene] private bool _activateOnStart = true;
    [Scene] private float _startDelay;
    private TutorialAction? _activeAction;
    private int _currentAction;
    [Scene] private float _timeToMoveToPoint = 1f;
    [Scene] private float _timeToWait = 1f;
    [Scene] private float _delayToShowNextAction;

    private Action? _completeAction;
    private int _tours;
    private int _newestTour;

    /// <summary>The index of the step now running: the number of steps completed so far.</summary>
    public int CurrentAction => _currentAction;

    /// <summary>The step now listening for its condition, or null before the first and after the last.</summary>
    public TutorialAction? ActiveAction => _activeAction;

    /// <summary>Whether every step is done.</summary>
    public bool IsDone => _currentAction >= _actions.Count;

    /// <summary>Whether a camera tour is running (the joystick is locked from its start until the camera is back).</summary>
    public bool IsTouring => _tours > 0;

    protected override void OnCreate()
    {
        _save = GetComponent<SaveInPrefs>();
        if (_save is null)
        {
            Log.Error($"TutorialController on '{Object.Path}' has no SaveInPrefs beside it; its progress is not kept.");
            return;
        }
        // The slot may come after this component on the object, so its key may not be settled yet.
        _save.InitSave();
        _save.Load(out _currentAction, 0);
    }

    protected override void OnStart() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        if (_currentAction >= _actions.Count)
        {
            _arrow.Object.SetActive(false);
            yield break;
        }
        if (!_activateOnStart)
        {
            _arrow.Disable();
            yield break;
        }
        if (_startDelay > 0f) yield return new WaitForSeconds(_startDelay);
        _arrow.Object.SetActive(true);
        StartNextAction();
    }

    private void StartNextAction()
    {
        var step = _actions[_currentAction];
        _activeAction = step;
        step.ResolveTargets();
        step._onComplete += _completeAction ??= CompleteAction;
        step.StartAction();
        if (step.show) StartRoutine(ShowAction(step));
    }

    private void CompleteAction()
    {
        // A step raises its event once per start; detaching keeps a step listed twice from completing twice.
        if (_activeAction != null) _activeAction._onComplete -= _completeAction;
        _activeAction = null;
        _arrow.Disable();
        _currentAction++;
        _save?.Save(_currentAction);
        if (_currentAction < _actions.Count) StartNextAction();
    }

    // The tour. It is never cancelled: a step completed during its tour leaves the tour to run out while
    // the next step's tour starts. The newest tour alone moves the spare point, so two never pull the
    // camera two ways, and only the last tour running gives the joystick and the camera back, so that
    // the worker stays put for as long as the camera travels.
    private IEnumerator ShowAction(TutorialAction step)
    {
        if (_currentAction != 0) yield return Wait(_arrow.scaleTime + _delayToShowNextAction);
        _camera.EnableLookAt(false);
        _arrow.EnableAt(step.arrowPoint!);
        // An older tour's leg may still be moving the spare point; the newest tour takes it over.
        this.Tweens().Cancel(_cameraTarget.Object);
        _cameraTarget.Position = _player.Transform.Position;
        _player.movement.DisableJoystick();
        _camera.ChangeTarget(_cameraTarget);
        _tours++;
        int tour = ++_newestTour;
        MoveTargetTo(step.cameraTipTarget!, tour);
        yield return Wait(_timeToMoveToPoint);
        yield return Wait(_timeToWait);
        MoveTargetTo(_player.Transform, tour);
        yield return Wait(_timeToMoveToPoint);
        if (--_tours == 0)
        {
            _player.movement.EnableJoystick();
            _camera.TargetPlayer();
            _camera.EnableLookAt(true);
        }
    }

    // In calm mode each leg is a cut: the spare point and the camera are there at once, and the tour keeps its time.
    private void MoveTargetTo(Transform point, int tour)
    {
        if (tour != _newestTour) return;
        if (!CalmMotion.IsOn(this))
        {
            this.Tweens().Move(_cameraTarget.Object, point.Position, _timeToMoveToPoint).SetEase(Ease.InOutCubic);
            return;
        }
        _cameraTarget.Position = point.Position;
        _camera.SetCameraOnTarget();
    }

    // Tours may overlap, and a wait's time is read as it is yielded, so one wait object serves them all.
    private readonly WaitForSeconds _wait = new(0f);

    private WaitForSeconds Wait(float seconds)
    {
        _wait.Seconds = seconds;
        return _wait;
    }
}
