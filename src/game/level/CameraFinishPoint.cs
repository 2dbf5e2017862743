using Game;
using Roadsmith.Platform;

/// <summary>
/// The level's victory shot, from this object's place and rotation: once every road is complete the
/// camera stops following the worker, the effect on its first child plays, it flies here and takes
/// this rotation, and then the win panel shows. Checked every frame until it has fired; main thread only.
/// </summary>
public class CameraFinishPoint : Component
{
    [Inject] private VictoryValidator _validator = null!;
    [Scene] private float _time = 1f;
    private Camera? _camera;
    private CameraFollow? _follow;
    private bool _finished;

    /// <summary>Shown when the flight lands on a won level.</summary>
    [Scene] private WinPanel? _winPanel;

    /// <summary>The panel the shot shows when it lands; the content check asks.</summary>
    internal WinPanel? WinPanel => _winPanel;

    private Action? _landed;

    /// <summary>Whether the victory check has fired in this scene.</summary>
    public bool Finished => _finished;

    protected override void OnStart()
    {
        // Made now rather than at the win, whose frame has enough to do.
        _landed ??= Landed;
        _camera = Camera.Main(Scene!);
        _follow = _camera?.GetComponent<CameraFollow>();
        if (_camera is null) Log.Error($"CameraFinishPoint on '{Object.Path}' found no main camera; the victory shot only shows the win panel.");
    }

    protected override void OnFrame()
    {
        if (_finished || !_validator.IsVictory()) return;
        _finished = true;
        Finish();
    }

    /// <summary>Plays the victory shot; from a control it replays the shot without counting as the level's victory.</summary>
    public void Finish()
    {
        if (_camera is null)
        {
            Landed();
            return;
        }
        if (_follow != null) _follow.Enabled = false;
        var camera = _camera.Transform;
        if (camera.ChildCount > 0 && camera.GetChild(0).Object.GetComponent<ParticleSystem>() is { } confetti) confetti.Play();
        if (CalmMotion.IsOn(this))
        {
            // Calm mode: a cut to the finish point instead of the flight.
            camera.Position = Transform.Position;
            camera.Rotation = Transform.Rotation;
            Landed();
            return;
        }
        var tweens = this.Tweens();
        var goal = Transform.EulerAngles;
        goal = new System.Numerics.Vector3(Wrap(goal.X), Wrap(goal.Y), Wrap(goal.Z));
        tweens.Move(camera.Object, Transform.Position, _time).SetEase(Ease.InOutCubic).SetOnComplete(_landed ??= Landed);
        tweens.RotateEuler(camera.Object, goal, _time).SetEase(Ease.InOutCubic);
    }

    // A shot replayed before the level is won shows no panel.
    private void Landed()
    {
        if (_validator.IsVictory()) _winPanel?.Activate();
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
