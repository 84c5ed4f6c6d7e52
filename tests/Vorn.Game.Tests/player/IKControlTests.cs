/*
 * Checks that IKControl hands its configured targets and weights to the animator while the shooter
 * aims, and leaves the weights at zero before that.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

public sealed class IKControlTests : PlayerFixture
{
    [Fact]
    public void Hands_FollowTheirTargets_OnlyWhileAiming()
    {
        var aim = Shooter(Vector3.Zero, infinite: true);
        var animator = aim.SceneObject.AddComponent<Animator>();
        var ik = aim.SceneObject.AddComponent<IKControl>();
        var grip = Child(aim.SceneObject, "Grip", new Vector3(0.1f, 1.3f, -0.5f));
        // Each hand and each kind of weight gets its own value, so mixing up left and right or
        // position and rotation would show.
        ik.LeftHandIK = new IK { PositionWeight = 1f, RotationWeight = 0.5f, Target = grip };
        ik.RightHandIK = new IK { PositionWeight = 0.25f, RotationWeight = 0f, Target = grip };
        Frames(2);

        ik.OnAnimatorIK(0);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, animator.GetIKRotationWeight(AvatarIKGoal.RightHand));

        // Zoom is held for this one frame; no other frame runs before the IK pass below, so the
        // aiming state it sets still stands.
        FrameWith(aim, zoom: true);
        ik.OnAnimatorIK(0);
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0.5f, animator.GetIKRotationWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0.25f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(grip.Position, animator.GetIKPosition(AvatarIKGoal.LeftHand));
    }
}
