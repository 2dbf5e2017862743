using Roadsmith.Platform;

/// <summary>
/// A tutorial step done in the first physics step in which a road lies under the worker's paver,
/// whether or not it paints. Listens to the paver in use when the step starts.
/// </summary>
public class OnRoadPaintAction : TutorialAction
{
    [Scene] private Player _player = null!;
    private Paver? _paver;
    private Action<bool>? _check;
    private bool? _lastReport;

    public override void StartAction()
    {
        Log.Info("Subscribe");
        _paver = _player.paverController.currentPaver;
        _lastReport = null;
        _paver.isRoadBeneath += _check ??= CheckAction;
    }

    /// <summary>Runs at every report of the paver, once per physics step.</summary>
    public virtual void CheckAction(bool isRoadBeneath)
    {
        // The paver reports every physics step; only the first report and each change are worth a line.
        if (_lastReport != isRoadBeneath)
        {
            _lastReport = isRoadBeneath;
            Log.Info(isRoadBeneath ? "True" : "False");
        }
        if (isRoadBeneath) CompleteAction();
    }

    protected override void CompleteAction()
    {
        if (_paver != null) _paver.isRoadBeneath -= _check;
        _paver = null;
        base.CompleteAction();
    }
}
