
/// <summary>Places the worker's hands on the carried stack during the animator's inverse-kinematics pass.</summary>
public sealed class IKControl : Component
{
    private Animator? _animator;

    /// <summary>Whether the hands are placed; the worker sets it while anything is carried.</summary>
    public bool ikActive;

    public Transform? leftHandObj;
    public Transform? rightHandObj;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (_animator is null) return;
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
        _animator!.SetIKPositionWeight(goal, 0f);
        _animator.SetIKRotationWeight(goal, 0f);
    }

    private void Place(AvatarGoal goal, Transform target)
    {
        _animator!.SetIKPositionWeight(goal, 1f);
        _animator.SetIKRotationWeight(goal, 1f);
        _animator.SetIKPosition(goal, target.Position);
        _animator.SetIKRotation(goal, target.Rotation);
    }
}
