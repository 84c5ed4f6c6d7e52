/*
 * On each animator IK callback, the static aiming flag decides whether both hands are pulled to
 * their goals or let go by zeroing their weights; both paths use the animator looked up in Start.
 */
using Vorn.Engine;
using Vorn.Engine.Animation;

namespace Vorn.Game.Player;

/// <summary>Holds the hands on the gun by inverse kinematics while the robot aims.</summary>
public sealed class IKControl : Component, IAnimatorIKHandler
{
    public IK LeftHandIK = new();

    public IK RightHandIK = new();

    private Animator? animator;

    /// <summary>
    /// An animator on this object wins over one in a child; with neither, OnAnimatorIK returns
    /// early.
    /// </summary>
    protected override void Start() => animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null)
        {
            return;
        }

        if (aimNshoot.Aiming)
        {
            Place(AvatarIKGoal.LeftHand, LeftHandIK);
            Place(AvatarIKGoal.RightHand, RightHandIK);
        }
        else
        {
            Release(AvatarIKGoal.LeftHand);
            Release(AvatarIKGoal.RightHand);
        }
    }

    private void Place(AvatarIKGoal goal, IK ik)
    {
        animator!.SetIKPositionWeight(goal, ik.PositionWeight);
        animator.SetIKRotationWeight(goal, ik.RotationWeight);
        // Without a target the weights above still apply, but the goal's position and rotation are
        // not set here.
        if (ik.Target != null)
        {
            animator.SetIKPosition(goal, ik.Target.Position);
            animator.SetIKRotation(goal, ik.Target.Rotation);
        }
    }

    private void Release(AvatarIKGoal goal)
    {
        animator!.SetIKPositionWeight(goal, 0f);
        animator.SetIKRotationWeight(goal, 0f);
    }
}
