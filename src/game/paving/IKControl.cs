
/// <summary>Places the worker's hands on the carried stack during the animator's inverse-kinematics pass.</summary>
public sealed class IKControl : Component
{
#pragma warning disable IDE1006 // names the game's rules give these fields
    private Animator? animator;
#pragma warning restore IDE1006

    /// <summary>Whether the hands are placed; the worker sets it while anything is carried.</summary>
    public bool ikActive;

    public Transform? leftHandObj;
    public Transform? rightHandObj;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator is null) return;
        if (!ikActive)
        {
            Release(AvatarGoal.LeftHand);
            Release(AvatarGoal.RightHand);
            return;
        }
        if (leftHandObj != null) Place(AvatarGoal.LeftHand, leftHandObj);
        if (rightHandObj != null) Place(AvatarGoal.RightHand, rightHandObj);
    }

    private void Release(AvatarGoal goal)
    {
        animator!.SetIKPositionWeight(goal, 0f);
        animator.SetIKRotationWeight(goal, 0f);
    }

    private void Place(AvatarGoal goal, Transform target)
    {
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
