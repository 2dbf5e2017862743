using System.Numerics;

/// <summary>
/// Turns its object towards a camera after every frame's updates, so that it faces the view however
/// the camera moved in that frame. Optionally stays upright, or turns its back to the camera (a world
/// canvas is read looking along its forward, so it wants its forward pointing away).
/// </summary>
public sealed class Billboard : Component
{
    /// <summary>The camera faced: the scene's main camera, taken when created unless set.</summary>
    public Camera? targetCamera;

    /// <summary>Turn about the vertical only: the object stays upright however high the camera is.</summary>
    [Scene] private bool _ignoreY;

    /// <summary>Point the forward axis away from the camera.</summary>
    [Scene] private bool _revertForward;

    protected override void OnCreate() => targetCamera ??= Scene is { } scene ? Camera.Main(scene) : null;

    protected override void OnAfterFrame()
    {
        // A camera enabled after this object was made (later in the file) is picked up here.
        if (targetCamera is null || targetCamera.IsDestroyed)
        {
            targetCamera = Scene is { } scene ? Camera.Main(scene) : null;
            if (targetCamera is null) return;
        }
        Vector3 d = targetCamera.Transform.Position - Transform.Position;
        if (_ignoreY) d.Y = 0f;
        if (_revertForward) d = -d;
        // With the camera straight above an upright billboard, or at its very place, there is no way to face.
        if (d.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }
}
