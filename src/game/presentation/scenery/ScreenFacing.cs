using System.Numerics;

/// <summary>
/// Keeps a flat world-space sign (a price tag, a shop title) parallel to the screen, after every
/// frame's updates: it takes the camera's own turn, so a sign off the middle of the view does not
/// look rolled as one that faces the camera's position does. With <see cref="_holdOffset"/> it also
/// stays at <see cref="_worldOffset"/> from its parent along the world's axes, so a counter over a
/// figure keeps its side of the screen however the figure turns. Our own presenter; the main camera.
/// </summary>
public sealed class ScreenFacing : Component
{
    [Scene] private bool _holdOffset;
    [Scene] private Vector3 _worldOffset;

    private Camera? _camera;

    protected override void OnAfterFrame()
    {
        if (_holdOffset && Transform.Parent is { } parent)
        {
            var at = parent.Position + _worldOffset;
            if (Transform.Position != at) Transform.Position = at;
        }
        if (_camera is null || _camera.IsDestroyed)
        {
            _camera = Scene is { } scene ? Camera.Main(scene) : null;
            if (_camera is null) return;
        }
        // A world canvas is read looking along its forward, which is the camera's forward.
        Quaternion turn = _camera.Transform.Rotation;
        if (Transform.Rotation != turn) Transform.Rotation = turn;
    }
}
