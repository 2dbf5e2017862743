using System.Numerics;

namespace Roadsmith.Platform.Physics;

/// <summary>Names a touching pair by its colliders' registrations, so a re-enabled collider makes new pairs.</summary>
internal readonly struct PairKey(int first, int second, bool trigger) : IEquatable<PairKey>
{
    public readonly int First = first, Second = second;
    public readonly bool Trigger = trigger;

    public bool Equals(PairKey other) => First == other.First && Second == other.Second && Trigger == other.Trigger;
    public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
    public override int GetHashCode() => (First * 486187739) ^ Second ^ (Trigger ? 0x40000000 : 0);
}

internal enum ContactEvent : byte { TriggerEnter, TriggerExit, CollisionEnter }

/// <summary>
/// Two colliders that touch, the one registered first as <see cref="A"/>. For solid pairs the contact
/// point and the normal from <see cref="B"/> towards <see cref="A"/>.
/// </summary>
internal struct ContactPair
{
    public Collider A, B;
    public int SerialA, SerialB;
    public bool Trigger;
    public Vector3 Point, Normal;
    public ContactEvent Event;

    /// <summary>Both colliders are still registered as they were when the pair was seen.</summary>
    public readonly bool IsCurrent(PhysicsWorld world) =>
        A.World == world && A.Serial == SerialA && B.World == world && B.Serial == SerialB;
}
