/*
 * Drives the walking rig with keys and checks heading, speed, jumping, crouching and aiming as
 * they come out of input, physics steps and animator together. A test builds the rig with Walker,
 * holds keys, runs frames and then reads the body, the character's flags or the animator's
 * parameters. Frames and physics steps are not the same thing here: a frame may run without a
 * step, and the jump test depends on that, using RunUntilStep to line itself up.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

public sealed class MovementTests : MovementFixture
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void Move_GoesWhereTheCameraLooks(float cameraYaw)
    {
        Walker(Vector3.Zero);
        // Only the camera is turned; the character still faces its starting way, so it has to turn
        // before it can walk along the view.
        Camera.Transform.Rotation = Transform.FromEuler(new Vector3(0, cameraYaw, 0));
        var ahead = Camera.Transform.Forward;
        var start = Body.Position;

        Key(Vorn.Engine.Key.W, true);
        Frames(150);

        var travelled = Body.Position - start;
        // Removes the vertical part so that settling on the ground cannot tilt the direction
        // compared below.
        travelled.Y = 0;
        Assert.True(travelled.Length() > 2f, "moved only " + travelled.Length());
        // A dot product of 0.95 between unit vectors allows about 18 degrees of deviation.
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), ahead) > 0.95f, "moved along " + travelled + ", camera looks along " + ahead);
        Assert.True(Vector3.Dot(Character.Transform.Forward, ahead) > 0.95f, "faces " + Character.Transform.Forward);
    }

    [Fact]
    public void AirStateAtRest_OnTheGround_LandsAgain()
    {
        // Held up by something and let go level, the robot can sit on the ground in the air state
        // with no vertical speed: the probe must reach the ground, or it never walks again.
        Walker(Vector3.Zero);
        Character.m_IsGrounded = false;
        // The short reach the probe has while rising; left at that value it could miss the ground
        // beneath a resting body.
        Character.m_GroundCheckDistance = 0.01f;
        Body.Velocity = Vector3.Zero;
        Frames(30);

        Assert.True(Character.m_IsGrounded);
        // Landing must also restore the reach, not just the flag.
        Assert.Equal(Character.m_OrigGroundCheckDistance, Character.m_GroundCheckDistance);
    }

    [Fact]
    public void Standing_WithoutInput_KeepsItsHeadingAndPlace()
    {
        Walker(Vector3.Zero);
        var heading = Character.Transform.Forward;
        var place = Body.Position;
        Frames(120);

        Assert.True(Vector3.Dot(Character.Transform.Forward, heading) > 0.999f, "turned to " + Character.Transform.Forward);
        Assert.True(Vector3.Distance(Body.Position, place) < 0.05f, "drifted to " + Body.Position);
        Assert.True(Character.m_IsGrounded);
    }

    /// <summary>
    /// S asks for movement towards the camera, which stands on the +Z side, so the body must end at
    /// positive Z. A camera that swung round with the robot would keep reversing the meaning of S,
    /// hence the check that it still looks along −Z.
    /// </summary>
    [Fact]
    public void HoldingBack_WithTheFollowCamera_WalksTowardsTheCamera()
    {
        Walker(Vector3.Zero, followCamera: true);
        Key(Vorn.Engine.Key.S, true);
        Frames(240);

        // The robot turned round once and walked back; the camera kept its heading.
        Assert.True(Body.Position.Z > 2f, "at " + Body.Position);
        Assert.True(Vector3.Dot(Character.Transform.Forward, Vector3.UnitZ) > 0.95f, "faces " + Character.Transform.Forward);
        Assert.True(Vector3.Dot(Camera.Transform.Forward, -Vector3.UnitZ) > 0.9f, "camera looks along " + Camera.Transform.Forward);
    }

    /// <summary>
    /// With sprint disabled the request keeps length 1. With it enabled, plain walking is halved to
    /// 0.5 and Shift doubles it to 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 2f)]
    public void MoveRequest_IsScaledBySprint_OnlyWhenSprintIsEnabled(bool canSprint, bool shift, float length)
    {
        Walker(Vector3.Zero, sprint: canSprint);
        Key(Vorn.Engine.Key.W, true);
        Key(Vorn.Engine.Key.LeftShift, shift);
        Frames(3);

        var control = Character.GetComponent<TPUserControl>()!;
        Assert.Equal(length, control.m_Move.Length(), 3);
    }

    [Fact]
    public void Jump_PressedInAFrameWithoutAStep_IsKeptForTheNextStep()
    {
        Walker(Vector3.Zero);
        Time.FixedDeltaTime = 0.05f; // three frames per step
        int steps = Loop.Time.FixedStepCount;
        // Stops right after a step, so the next frame is sure to fall between two steps.
        RunUntilStep(ref steps);

        // The key is down for one frame only. If the press were read in the step alone, it would
        // be lost.
        Key(Vorn.Engine.Key.Space, true);
        Frames(1);
        Key(Vorn.Engine.Key.Space, false);
        Assert.Equal(steps, Loop.Time.FixedStepCount); // no step ran in the press frame
        Assert.True(Character.GetComponent<TPUserControl>()!.m_Jump);

        // The kept press is used up by this step: the robot leaves the ground and the flag is
        // cleared, so it does not jump twice.
        RunUntilStep(ref steps);
        Assert.False(Character.m_IsGrounded);
        Assert.True(Body.Velocity.Y > 5f, "vertical speed " + Body.Velocity.Y);
        Assert.False(Character.GetComponent<TPUserControl>()!.m_Jump);

        // Rising, the probe only reaches 0.01; once falling it is back to its setting, and the robot lands.
        Frames(3);
        Assert.Equal(0.01f, Character.m_GroundCheckDistance);
        float apex = 0f;
        // Follows the rise frame by frame until the speed turns negative, keeping the greatest
        // height. The frame limit stops the loop if the body never falls.
        for (int i = 0; i < 300 && Body.Velocity.Y >= 0f; i++)
        {
            Frames(1);
            apex = MathF.Max(apex, Body.Position.Y);
        }

        // Twice the world's gravity whatever the mass: v² / (2 · 2g).
        Assert.InRange(apex, 1.25f, 1.6f);

        Frames(3);
        // The rig's normal reach, back in place while the robot is still coming down.
        Assert.Equal(0.45f, Character.m_GroundCheckDistance);
        for (int i = 0; i < 300 && !Character.m_IsGrounded; i++)
        {
            Frames(1);
        }

        Assert.True(Character.m_IsGrounded);
        Assert.True(Body.Position.Y < 0.1f);
    }

    /// <summary>
    /// Three ways of standing on the ground without being allowed to jump. The press must be
    /// discarded, not stored until the condition ends.
    /// </summary>
    [Theory]
    [InlineData("crouch")]
    [InlineData("not grounded state")]
    [InlineData("aiming")]
    public void Jump_IsDropped_WhenItCannotHappen(string condition)
    {
        Walker(Vector3.Zero);
        aimNshoot? aim = null;
        switch (condition)
        {
            case "crouch":
                Key(Vorn.Engine.Key.C, true);
                Frames(2);
                break;
            case "aiming":
                aim = Character.SceneObject.AddComponent<aimNshoot>();
                Frames(1);
                aim.isAiming = true;
                break;
        }

        if (condition == "not grounded state")
        {
            // Only the animator is moved to the airborne state; the body still stands on the slab.
            // It is done just before the press because OnGround would soon lead it back.
            Anim.Play(RobotAnimator.AirborneState, 0);
        }

        Key(Vorn.Engine.Key.Space, true);
        Frames(1);
        Key(Vorn.Engine.Key.Space, false);
        Frames(2);
        // Aiming ends before the last ten frames, so a jump that had been stored would go off now
        // and show in the speed or height.
        if (aim != null)
        {
            aim.isAiming = false;
        }

        Frames(10);

        Assert.True(Body.Velocity.Y < 0.5f, "vertical speed " + Body.Velocity.Y);
        Assert.True(Body.Position.Y < 0.1f, "height " + Body.Position.Y);
        Assert.False(Character.GetComponent<TPUserControl>()!.m_Jump);
    }

    [Fact]
    public void Crouch_StaysUnderALowCeiling_UntilTheWayUpIsClear()
    {
        Walker(Vector3.Zero);
        Key(Vorn.Engine.Key.C, true);
        Frames(3);
        Assert.True(Character.m_Crouching);
        Assert.Equal(0.9f, Capsule.Height, 3);

        // The underside is at 1.45 − 0.15 = 1.3 m: above the crouched capsule of 0.9 m, but too
        // low for the standing one of 1.8 m.
        var roof = StaticBox("Roof", new Vector3(0, 1.45f, 0), new Vector3(3, 0.3f, 3), GameLayers.Default);
        Frames(2);
        Key(Vorn.Engine.Key.C, false);
        // The key has been released, so only the roof can still be holding the robot down.
        Frames(30);
        Assert.True(Character.m_Crouching);
        Assert.Equal(0.9f, Capsule.Height, 3);
        Assert.True(Anim.GetBool(RobotAnimator.Crouch));

        SceneObject.Destroy(roof);
        Frames(3);
        Assert.False(Character.m_Crouching);
        Assert.Equal(1.8f, Capsule.Height, 3);
        // The centre has to return along with the height, or the capsule's lower end would no
        // longer be at the feet.
        Assert.Equal(0.9f, Capsule.Center.Y, 3);
    }

    [Fact]
    public void Aiming_DrivesTheStrafeParameters_AndLetsForwardSettle()
    {
        Walker(Vector3.Zero);
        Key(Vorn.Engine.Key.W, true);
        Frames(60);
        // Forward must be high first, otherwise its later fall to nearly zero would prove nothing.
        Assert.True(Anim.GetFloat(RobotAnimator.Forward) > 0.9f);

        var aim = Character.SceneObject.AddComponent<aimNshoot>();
        Frames(1);
        aim.isAiming = true;
        // W is still held, so forward and sideways are both asked for and both strafe values
        // should approach 1.
        Key(Vorn.Engine.Key.D, true);
        Frames(60);

        Assert.True(Anim.GetFloat(RobotAnimator.Forward) < 0.05f, "Forward " + Anim.GetFloat(RobotAnimator.Forward));
        Assert.True(Anim.GetFloat(RobotAnimator.Turn) < 0.05f);
        Assert.Equal(1f, Anim.GetFloat(RobotAnimator.StrafeForward), 2);
        Assert.Equal(1f, Anim.GetFloat(RobotAnimator.StrafeTurn), 2);
    }

    /// <summary>
    /// Runs frames until the step count differs from the one passed in, then hands back the new
    /// count so that calls can be chained. It fails after ten frames without a step instead of
    /// hanging.
    /// </summary>
    private void RunUntilStep(ref int steps)
    {
        for (int i = 0; i < 10 && Loop.Time.FixedStepCount == steps; i++)
        {
            Frames(1);
        }

        Assert.NotEqual(steps, Loop.Time.FixedStepCount);
        steps = Loop.Time.FixedStepCount;
    }
}
