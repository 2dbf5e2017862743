using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Particles;

/// <summary>One live particle, in world space, as the renderer reads it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted, and the seconds it lives in all.</summary>
    public float Age;
    public float Lifetime;

    /// <summary>Its colour and size (diameter, world units) at its current age.</summary>
    public Color Color;
    public float Size;

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
