using System.Numerics;

namespace Roadsmith.Platform.Tests.Animation;

/// <summary>Puts the left hand on a goal during the animator's IK pass, as the worker's hand placement does.</summary>
public sealed class HandReacher : Component
{
    public Vector3 Goal;
    public float Weight;
    public int Passes;
    public float SwingSeenInPass = float.NaN;
    public Transform? Watched;

    protected internal override void OnAnimatorIK(int layerIndex)
    {
        Passes++;
        if (Watched != null) SwingSeenInPass = Watched.LocalRotation.X;
        var animator = GetComponent<Animator>()!;
        animator.SetIKPosition(AvatarGoal.LeftHand, Goal);
        animator.SetIKPositionWeight(AvatarGoal.LeftHand, Weight);
    }
}
