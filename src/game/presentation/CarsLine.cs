using System.Numerics;

/// <summary>Keeps its object level with its target along z every frame; its own x and y stay.</summary>
public sealed class CarsLine : Component
{
    [Scene] private Transform? _target;

    protected override void OnFrame()
    {
        if (_target is null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, _target.Position.Z);
    }
}
