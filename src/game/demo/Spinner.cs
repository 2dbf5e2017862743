using System.Numerics;

namespace Roadsmith.Game.Demo;

/// <summary>Demo scene helper: turns its object about its own axes at a steady rate, every frame.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    [Scene] public Vector3 degreesPerSecond = new(0f, 45f, 0f);

    protected override void OnFrame() => Transform.Rotate(degreesPerSecond * Time.DeltaTime);
}
