using System.Numerics;

/// <summary>Keeps its object level with its target along x every frame; its own y and z stay.</summary>
public sealed class CarsLineX : Component
{
    [Scene] private Transform? _target;

    protected override void OnFrame()
    {
        if (_target is null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(_target.Position.X, p.Y, p.Z);
    }
}
