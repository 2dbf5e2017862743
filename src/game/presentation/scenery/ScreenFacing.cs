using System.Numerics;

/// <summary>
/// Keeps a flat world-space sign (a price tag, a shop title) parallel to the screen, after every
/// frame's updates: it takes the camera's own turn, so a sign off the middle of the view does not
/// look rolled as one that faces the camera's position does. Our own presenter; the main camera.
/// </summary>
public sealed class ScreenFacing : Component
{
    private Camera? _camera;

    protected override void OnAfterFrame()
    {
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
