namespace Roadsmith.Platform.Animation;

/// <summary>The limbs an animator's inverse-kinematics pass can place.</summary>
public enum AvatarGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}
