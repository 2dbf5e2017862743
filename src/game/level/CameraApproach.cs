using System.Collections;
using System.Globalization;
using Roadsmith.Platform;

/// <summary>
/// The level's intro flight: at its first start the camera is put over a start point and flies in to
/// the worker while the joystick is locked. It plays once per level: a played-flag is stored under this
/// component's instance id, and a level whose flag is set starts on the worker. In calm mode the camera
/// holds over the start point for the flight's time and then cuts to the worker. Main thread only.
/// </summary>
public class CameraApproach : Component
{
    [Scene] private CameraFollow _camera = null!;
    [Scene] private Transform _approachStart = null!;
    [Scene] private float _approachDuration;
    [Scene] private Player _player = null!;
    [Scene] private bool _save = true;

    private Routine? _approach;

    /// <summary>True from the jump to the start point until the camera is handed back to the worker.</summary>
    public bool IsFlying => _approach is { IsRunning: true };

    private string Key => InstanceId.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        if (_camera is null || _approachStart is null || _player is null)
        {
            Log.Error($"CameraApproach on '{Object.Path}' needs _camera, _approachStart and _player; the intro is skipped.");
            return;
        }
        if (Load()) StartApproach();
    }

    /// <summary>Puts the camera over the start point, locks the joystick and starts the flight in.</summary>
    internal void StartApproach()
    {
        Save();
        _camera.ChangeTarget(_approachStart, true);
        _player.movement.DisableJoystick();
        StopRoutine(_approach);
        _approach = StartRoutine(Approach());
    }

    private IEnumerator Approach()
    {
        bool cut = CalmMotion.IsOn(this);
        if (!cut) this.Tweens().Move(_approachStart.Object, _player.Transform.Position, _approachDuration).SetEase(Ease.OutCubic);
        yield return new WaitForSeconds(_approachDuration);
        _player.movement.EnableJoystick();
        _camera.TargetPlayer();
        if (cut) _camera.SetCameraOnTarget();
    }

    /// <summary>Stores the played-flag, when this intro is to be remembered.</summary>
    protected virtual void Save()
    {
        if (_save) Context.Store.SetInt(Key, 1);
    }

    /// <summary>Whether the intro is to play: always when it is not remembered, else while its flag is missing or 0.</summary>
    protected virtual bool Load() => !_save || Context.Store.GetInt(Key, 0) == 0;
}
