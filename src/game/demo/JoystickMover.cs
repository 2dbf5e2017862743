using System.Numerics;

namespace Roadsmith.Game.Demo;

/// <summary>
/// Demo scene helper: walks its object over the ground along the scene's joystick direction and
/// turns it to face the way it goes. Runs in the physics step, as the worker's movement does.
/// </summary>
public sealed class JoystickMover : Component
{
    /// <summary>The stick to read; the scene's enabled one when unset.</summary>
    [Scene] public Joystick? joystick;

    /// <summary>World units per second at full deflection.</summary>
    [Scene] public float speed = 4f;

    /// <summary>Keeps the object inside this distance of where it started.</summary>
    [Scene] public float range = 8f;

    private Vector3 _home;

    protected override void OnStart() => _home = Transform.Position;

    protected override void OnPhysicsStep()
    {
        var stick = joystick ?? Context.GetSystem<UIPointer>().Joystick;
        if (stick is null) return;
        var d = stick.Direction;
        if (d.LengthSquared() < 1e-6f) return;
        var p = Transform.Position + d * (speed * Time.DeltaTime);
        var offset = p - _home;
        offset.Y = 0f;
        if (offset.Length() > range) p = _home + Vector3.Normalize(offset) * range + new Vector3(0f, p.Y - _home.Y, 0f);
        Transform.Position = p;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }
}
