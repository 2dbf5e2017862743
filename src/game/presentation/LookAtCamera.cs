/// <summary>Turns its object every frame so that its forward axis points at the main camera, with the world up.</summary>
public sealed class LookAtCamera : Component
{
    protected override void OnFrame()
    {
        if (Scene is { } scene && Camera.Main(scene) is { } camera) Transform.LookAt(camera.Transform.Position);
    }
}
