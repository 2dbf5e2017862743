using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Tweens;

/// <summary>
/// The half of a pooled tween that the update pass reads every frame, kept small so that thousands
/// of them stream through the cache; the rest is in <see cref="TweenRecord"/>.
/// </summary>
internal struct TweenMotion
{
    public SceneObject? Target;

    // Vectors use X..Z, quaternions all four, single values X. A rotation tween that has begun
    // keeps in To its start rotation times the axis of its turn (a quaternion with no real part),
    // and half the turn's angle in HalfTurn, so that an update is From·cos + To·sin of a multiple of it.
    public Vector4 From;
    public Vector4 To;

    // Before the tween begins: seconds since its delay ran out (negative while it runs). After:
    // how far through the tween it is, in durations (0..1, or 0..2 for a ping-pong round trip).
    public double Clock;

    // Durations per second: 1 / duration, or 0 for a tween of no length.
    public float Rate;

    public float HalfTurn;

    // Ping-pong round trips: 0 for a plain tween, -1 for ever.
    public int Loops;
    public TweenKind Kind;
    public Ease Ease;
    public bool Started;
}
