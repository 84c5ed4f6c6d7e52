/*
 * Checks how a CharacterJoint holds a body to the world or to another body, how it limits swing,
 * and how it reacts when the other body is switched off. Each test builds boxes with the fixture's
 * Box helper and adds the joint to the hanging one. It then advances the loop with Frames or
 * Seconds before reading IsConnected or a pose, because the joint needs simulated time to connect
 * and act. The anchor is given in the space of the object that carries the joint.
 */
using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

public sealed class JointTests : PhysicsFixture
{
    [Fact]
    public void Joint_ToTheWorld_KeepsTheAnchorInPlace_AndLimitsTheSwing()
    {
        // A rod hanging from a point: its top held at (0, 5, 0), swing limited to 30°.
        var rod = Box(new Vector3(0, 4, 0), size: 0.2f, name: "Rod");
        // The collider becomes 2 m tall, so the local anchor (0, 1, 0) sits at its top end: 4 + 1
        // = 5 in world height. ConnectedBody stays unset, which ties the rod to the world.
        rod.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 2f, 0.2f);
        var joint = rod.SceneObject.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 1, 0);
        joint.Axis = new Vector3(0, -1, 0);
        joint.SwingLimit = 30f;
        Frames(2);
        Assert.True(joint.IsConnected);

        rod.AddForce(new Vector3(6, 0, 0), ForceMode.VelocityChange);
        float maxSwing = 0;
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            var top = rod.Transform.TransformPoint(new Vector3(0, 1, 0));
            Assert.True(Vector3.Distance(top, new Vector3(0, 5, 0)) < 0.08f, "anchor drifted to " + top);
            var down = rod.Transform.TransformDirection(-Vector3.UnitY);
            // The rod's down direction has Y = -cos(swing), so Acos of -Y gives the angle from
            // vertical. The clamp keeps a rounding excess such as 1.0000001 from turning into NaN.
            maxSwing = MathF.Max(maxSwing, MathF.Acos(Math.Clamp(-down.Y, -1f, 1f)) * 180f / MathF.PI);
        }

        // The lower bound proves that the push really swung the rod; the upper one leaves the 30°
        // limit 5° of give.
        Assert.InRange(maxSwing, 20f, 35f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JoinedBodies_DoNotCollideWithEachOther_UnlessAsked(bool enableCollision)
    {
        var upper = Box(new Vector3(0, 5, 0), name: "Upper");
        var lower = Box(new Vector3(0, 4.5f, 0), name: "Lower"); // half inside the upper one
        upper.UseGravity = lower.UseGravity = false;
        upper.IsKinematic = true;
        var joint = lower.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = upper;
        // 4.5 + 0.5 puts the anchor at the centre of the upper box. With gravity off and both
        // limits at 180°, contact between the overlapping boxes is what could move the lower one.
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.SwingLimit = 180f;
        joint.TwistLimit = 180f;
        joint.EnableCollision = enableCollision;
        Seconds(1f);

        if (enableCollision)
        {
            // Overlapping boxes that collide are pushed apart while the joint pulls them together,
            // so the outcome is not one fixed pose. Speed, spin or displacement each count as
            // proof of contact.
            Assert.True(lower.Velocity.Length() > 0.5f || lower.AngularVelocity.Length() > 0.5f || Vector3.Distance(lower.Position, new Vector3(0, 4.5f, 0)) > 0.2f);
        }
        else
        {
            Assert.True(Vector3.Distance(lower.Position, new Vector3(0, 4.5f, 0)) < 0.01f, "lower moved to " + lower.Position);
        }
    }

    [Fact]
    public void Joint_LetsGoWhenABodyLeaves_AndHoldsAgainWhenItReturns()
    {
        var upper = Box(new Vector3(0, 5, 0), name: "Upper");
        upper.IsKinematic = true;
        var lower = Box(new Vector3(0, 3.9f, 0), name: "Lower");
        var joint = lower.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = upper;
        // 3.9 + 0.55 = 4.45, the middle of the 0.1 m gap between the lower box's top at 4.4 and
        // the upper box's bottom at 4.5.
        joint.Anchor = new Vector3(0, 0.55f, 0);
        Seconds(0.5f);
        Assert.True(joint.IsConnected);
        Assert.InRange(lower.Position.Y, 3.8f, 4f);

        upper.SceneObject.SetActive(false);
        Seconds(0.5f);
        Assert.False(joint.IsConnected);
        Assert.True(lower.Position.Y < 3f, "a released body falls");

        // The body is put back and stopped before the upper one returns; otherwise the joint would
        // take hold of a box far below and still falling.
        lower.Position = new Vector3(0, 3.9f, 0);
        lower.Velocity = Vector3.Zero;
        upper.SceneObject.SetActive(true);
        Seconds(0.5f);
        Assert.True(joint.IsConnected);
        Assert.InRange(lower.Position.Y, 3.7f, 4f);
    }
}
