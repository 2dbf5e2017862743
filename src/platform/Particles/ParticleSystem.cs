using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Particles;

/// <summary>
/// World-space particles (smoke, sparks, confetti) emitted in a cone, advanced by the scene's particle world in
/// a preallocated array; the renderer reads <see cref="Alive"/>. Switching its object off clears it.
/// It has its own random source, so effects never shift the game's random sequence. Main thread.
/// </summary>
public sealed class ParticleSystem : Component
{
    [Scene] public bool playOnAwake = true;

    /// <summary>Emit for ever; otherwise emission ends after <see cref="duration"/> seconds.</summary>
    [Scene] public bool looping = true;
    [Scene] public float duration = 1f;

    /// <summary>Particles per second while playing.</summary>
    [Scene] public float emissionRate = 10f;

    /// <summary>Particles emitted at once whenever it starts playing.</summary>
    [Scene] public int burstOnPlay;

    /// <summary>Seconds each particle lives.</summary>
    [Scene] public float lifetime = 1f;

    /// <summary>Starting speed in world units per second.</summary>
    [Scene] public float speed = 2f;
    [Scene] public Color startColor = Color.White;
    [Scene] public Color endColor = new(1f, 1f, 1f, 0f);
    [Scene] public float startSize = 0.3f;
    [Scene] public float endSize = 0.1f;

    /// <summary>Full angle of the emission cone, in degrees.</summary>
    [Scene] public float spread = 30f;

    /// <summary>The cone's axis in the object's local space.</summary>
    [Scene] public Vector3 direction = Vector3.UnitY;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    [Scene] public float gravity;
    [Scene] public int maxParticles = 100;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private float _playTime;
    private float _emitDebt;
    private uint _seed;

    /// <summary>True while it emits. Particles already out live on after it stops.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while it emits or any particle is alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int AliveCount => _count;

    /// <summary>The live particles, valid until the next advance or emission.</summary>
    public ReadOnlySpan<Particle> Alive => new(_particles, 0, _count);

    /// <summary>Starts emitting from the beginning of its duration, with its burst; playing again restarts the duration.</summary>
    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (burstOnPlay > 0) Emit(burstOnPlay);
    }

    /// <summary>Stops emitting; particles already out finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="burst"/> particles now, playing or not, as room allows.</summary>
    public void Emit(int burst)
    {
        EnsureCapacity();
        var origin = Transform.Position;
        var axis = Transform.TransformDirection(direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY);
        // What every direction of the burst shares is worked out once, not per particle.
        float half = Math.Clamp(spread, 0f, 360f) * 0.5f * MathX.Deg2Rad;
        float capDepth = 1f - MathF.Cos(half);
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        for (int i = 0; i < burst && _count < _particles.Length; i++)
        {
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = ConeDirection(axis, capDepth, u, v) * speed,
                Age = 0f,
                Lifetime = MathF.Max(lifetime, 1e-3f),
                Color = startColor,
                Size = startSize,
            };
        }
    }

    protected internal override void OnCreate()
    {
        // Fixed per object, so a scene plays its effects the same way every run.
        _seed = (uint)InstanceId * 2654435761u | 1u;
        EnsureCapacity();
    }

    protected internal override void OnEnable()
    {
        Scene?.GetSystem<ParticleWorld>().Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Scene?.GetSystem<ParticleWorld>().Remove(this);
        _playing = false;
        _count = 0;
    }

    /// <summary>Ages, moves and fades the particles by <paramref name="dt"/> seconds, then emits what the rate asks for.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var fall = new Vector3(0f, -gravity * dt, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; order carries no meaning.
                p = _particles[--_count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            float k = p.Age / p.Lifetime;
            p.Color = Color.Lerp(startColor, endColor, k);
            p.Size = startSize + (endSize - startSize) * k;
            i++;
        }
        if (!_playing) return;
        float active = dt;
        if (!looping)
        {
            active = MathF.Min(dt, MathF.Max(0f, duration - _playTime));
            _playTime += dt;
        }
        _emitDebt += emissionRate * active;
        int due = (int)_emitDebt;
        if (due > 0)
        {
            _emitDebt -= due;
            Emit(due);
        }
        if (!looping && _playTime >= duration) _playing = false;
    }

    private void EnsureCapacity()
    {
        int size = Math.Max(0, maxParticles);
        if (_particles.Length == size) return;
        var next = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    // Uniform over the cap of the cone: cos of the angle from the axis is uniform in [cos half, 1];
    // capDepth is 1 - cos half, u and v span the plane across the axis.
    private Vector3 ConeDirection(Vector3 axis, float capDepth, Vector3 u, Vector3 v)
    {
        float cosT = 1f - NextFloat() * capDepth;
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = NextFloat() * 2f * MathF.PI;
        return axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
    }

    private float NextFloat()
    {
        // xorshift32: small, fast and good enough for effects.
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }
}
