using System.Numerics;

using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Animation;

/// <summary>
/// One procedural animation of an <see cref="Animator"/>, set in the scene. It moves its parts from
/// the pose they had when the animator started; give each part's rotation or position to one clip.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClipKind kind;

    /// <summary>The animator parameter that drives the clip: a float, a bool or a trigger by kind.</summary>
    public string parameter = "";

    /// <summary>The part moved; for a walk cycle, the first of the swinging parts.</summary>
    public SceneObject? target;

    /// <summary>Walk cycles only: further parts, each swinging against the one before it (legs, arms).</summary>
    public List<SceneObject> parts = new();

    /// <summary>Local axis of swings, spins and raise turns.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Walk: degrees of swing at parameter 1. Shake: jitter distance. Raise: lift height. Spin: degrees per second at parameter 1.</summary>
    public float amount = 30f;

    /// <summary>Walk: strides per second. Shake: jitters per second.</summary>
    public float frequency = 2f;

    /// <summary>Raise: seconds for the lift and the return together.</summary>
    public float duration = 0.5f;

    /// <summary>Raise: degrees turned about <see cref="axis"/> at the top of the lift.</summary>
    public float angle;
}
