namespace Vorn.Engine.Animation;

/// <summary>The ends of the limbs that inverse kinematics can place.</summary>
public enum AvatarIKGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}
