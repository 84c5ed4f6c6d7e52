/*
 * Builds the robot's animator controller in code: Controller() declares the parameters, creates a
 * clip for each blend tree entry, then wires states and transitions on two layers. Clips are
 * written as joint paths from "Hips" down, with rotations in degrees and hip positions keyed
 * around standing, aiming or crouching height. Forward is -Z and right is +X, so a positive X
 * angle swings a thigh or arm forward and a negative one bends the knee. Cyclic clips share Leg,
 * Arm, Wrap and Close, which shift one side by half a cycle and close the loop.
 */
using System.Numerics;
using Vorn.Engine.Animation;

namespace Vorn.Game.Content.Player;

/// <summary>
/// The robot's animation state machine and clips, authored against the humanoid joint names.
/// Layer 0: "Grounded" (idle, walk and run by "Forward", with root motion), "Crouching" (by
/// "Forward"), "Strafe" while aiming (by "StrafeTurn" and "StrafeForward") and "Airborne" (rise and
/// fall by "Jump"). Layer 1 lifts the arms into the gun hold while "Aim" is set, and carries the
/// hand goals.
/// </summary>
public static class RobotMotion
{
    /// <summary>
    /// Root travel in metres per second, to be tuned together with the cycle times and swings
    /// below. Walk covers 1.7 * 1.05 = 1.785 m per cycle and Run 5.2 * 0.68 = 3.536 m; changing a
    /// speed alone makes the feet slide.
    /// </summary>
    public const float WalkSpeed = 1.7f;
    public const float RunSpeed = 5.2f;
    public const float CrouchSpeed = 1.1f;
    public const float StrafeSpeed = 1.6f;

    /// <summary>
    /// Bare joint names, while the clips use full paths. Hips and legs are left out, so the base
    /// layer keeps walking or strafing under the gun hold.
    /// </summary>
    private static readonly string[] UpperBody =
    [
        "Spine", "Chest", "Neck", "Head", "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
    ];

    /// <summary>A new controller (each animator keeps its own parameter values, so sharing one is fine too).</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Robot");
        foreach (var f in new[] { "Forward", "Turn", "Jump", "JumpLeg", "StrafeForward", "StrafeTurn" })
        {
            c.AddFloat(f);
        }

        // "OnGround" starts true because Grounded leaves as soon as it is false; otherwise the
        // robot would begin by fading to Airborne.
        c.AddBool("Crouch").AddBool("OnGround", true).AddBool("Aim").AddBool("Shoot");

        var baseLayer = c.AddLayer("Base");
        // "Forward" 0 is idle, 0.5 walk and 1 run, so 0.75 mixes walk and run evenly.
        var locomotion = new BlendTree("Locomotion", BlendTreeType.Simple1D, "Forward")
            .Add(Idle(), 0f)
            .Add(Walk("Walk", 1.05f, 24f, WalkSpeed, 0.03f, 0f), 0.5f)
            .Add(Walk("Run", 0.68f, 42f, RunSpeed, 0.06f, -10f), 1f);
        // The top threshold is 0.5, so the crouched walk already has full weight at the value that
        // gives a normal walk when standing.
        var crouch = new BlendTree("CrouchMove", BlendTreeType.Simple1D, "Forward")
            .Add(CrouchIdle(), 0f)
            .Add(CrouchWalk(), 0.5f);
        // X is "StrafeTurn", Y is "StrafeForward". Moving back passes a negative speed, -1.6 * 0.8
        // = -1.28, which Walk turns into root travel of 1.28 m/s along +Z.
        var strafe = new BlendTree("StrafeMove", BlendTreeType.Freeform2D, "StrafeTurn", "StrafeForward")
            .Add(AimIdle(), 0f, 0f)
            .Add(Walk("StrafeForward", 1.1f, 20f, StrafeSpeed, 0.02f, 0f), 0f, 1f)
            .Add(Walk("StrafeBack", 1.1f, 18f, -StrafeSpeed * 0.8f, 0.02f, 0f), 0f, -1f)
            .Add(SideStep("StrafeRight", 1), 1f, 0f)
            .Add(SideStep("StrafeLeft", -1), -1f, 0f);
        // A "Jump" of 0 lies midway between the thresholds and mixes both poses evenly.
        var air = new BlendTree("Air", BlendTreeType.Simple1D, "Jump")
            .Add(Fall(), -6f)
            .Add(Rise(), 6f);

        var grounded = baseLayer.AddState("Grounded", locomotion);
        var crouching = baseLayer.AddState("Crouching", crouch);
        var strafing = baseLayer.AddState("Strafe", strafe);
        var airborne = baseLayer.AddState("Airborne", air);
        baseLayer.DefaultState = grounded;

        // Landing leads back to Grounded only, whose own transitions then pick Strafe or Crouching
        // if "Aim" or "Crouch" is still set. Crouching likewise reaches Strafe by way of Grounded,
        // once "Crouch" is cleared.
        grounded.AddTransition(airborne).IfNot("OnGround").Fade(0.12f);
        grounded.AddTransition(strafing).If("Aim").Fade(0.15f);
        grounded.AddTransition(crouching).If("Crouch").Fade(0.15f);
        crouching.AddTransition(airborne).IfNot("OnGround").Fade(0.12f);
        crouching.AddTransition(grounded).IfNot("Crouch").Fade(0.18f);
        strafing.AddTransition(grounded).IfNot("Aim").Fade(0.15f);
        airborne.AddTransition(grounded).If("OnGround").Fade(0.1f);

        // The free state has no clip; the hold state follows "Aim" alone, whatever state the base
        // layer is in. The IK pass is enabled on this layer for the hand goals.
        var arms = c.AddLayer("Arms");
        arms.Mask = new HashSet<string>(UpperBody, StringComparer.Ordinal);
        arms.IKPass = true;
        var free = arms.AddState("Free");
        var hold = arms.AddState("GunHold", GunHold());
        arms.DefaultState = free;
        free.AddTransition(hold).If("Aim").Fade(0.12f);
        hold.AddTransition(free).IfNot("Aim").Fade(0.15f);
        return c;
    }

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", 2.4f);
        clip.Joint("Hips").Pos(0f, 0, 0.98f, 0).Pos(1.2f, 0, 0.965f, 0).Pos(2.4f, 0, 0.98f, 0);
        clip.Joint("Hips/Spine").Rot(0f, 1, 0, 0).Rot(1.2f, -1.5f, 0, 0).Rot(2.4f, 1, 0, 0);
        clip.Joint("Hips/Spine/Chest/Neck/Head").Rot(0f, 0, 0, 0).Rot(1.2f, 2, 3, 0).Rot(2.4f, 0, 0, 0);
        Arms(clip, 0f, 2.4f, 4f, 4f);
        return clip;
    }

    /// <summary>A walking cycle: legs swing by <paramref name="swing"/> degrees, the root travels at <paramref name="speed"/> m/s forward.</summary>
    private static AnimationClip Walk(string name, float cycle, float swing, float speed, float bob, float lean)
    {
        var clip = new AnimationClip(name, cycle);
        float h = cycle / 2f;
        float q = cycle / 4f;
        float knee = swing * 1.9f;
        // The hips dip by bob at each quarter point, twice per cycle and so once per step. The
        // rest height of 0.98 matches Idle, which avoids a height jump when the two blend.
        clip.Joint("Hips").Pos(0f, 0, 0.98f, 0).Pos(q, 0, 0.98f - bob, 0).Pos(h, 0, 0.98f, 0).Pos(h + q, 0, 0.98f - bob, 0).Pos(cycle, 0, 0.98f, 0);
        clip.Joint("Hips/Spine").Rot(0f, lean, 0, 0).Rot(h, lean, 0, 0).Rot(cycle, lean, 0, 0);
        // Legs run half a cycle apart and each arm opposes the leg on its own side. With swing 24,
        // at time 0 the left thigh is at 24 and the right at -24, while the left arm is at -19.2
        // and the right at 19.2.
        Leg(clip, "L", cycle, swing, knee, 0f);
        Leg(clip, "R", cycle, swing, knee, h);
        Arm(clip, "L", cycle, swing * 0.8f, h);
        Arm(clip, "R", cycle, swing * 0.8f, 0f);
        clip.SetSteadyRootMotion(new Vector3(0, 0, -speed));
        return clip;
    }

    private static void Leg(AnimationClip clip, string side, float cycle, float swing, float knee, float phase)
    {
        var upper = clip.Joint("Hips/UpperLeg." + side);
        var lower = clip.Joint("Hips/UpperLeg." + side + "/LowerLeg." + side);
        var foot = clip.Joint("Hips/UpperLeg." + side + "/LowerLeg." + side + "/Foot." + side);
        float[] t = [0f, 0.25f, 0.5f, 0.75f, 1f];
        float[] up = [swing, 0f, -swing, 0f, swing];
        // Thigh, shin and foot share the times in t. The knee bends fully at three quarters, while
        // the thigh comes forward again: swing 24 gives 24 * 1.9 = 45.6 degrees. First and last
        // entries must stay equal, because both wrap to the same time.
        float[] low = [-5f, -8f, -knee * 0.35f, -knee, -5f];
        float[] ft = [-swing * 0.4f, 0f, swing * 0.5f, 0f, -swing * 0.4f];
        for (int i = 0; i < t.Length; i++)
        {
            // With a phase of half a cycle the keys arrive out of time order: 0.5, 0.75, 0, 0.25,
            // then 0.5 of the cycle again.
            float time = Wrap((t[i] * cycle) + phase, cycle);
            upper.Rot(time, up[i], 0, 0);
            lower.Rot(time, low[i], 0, 0);
            foot.Rot(time, ft[i], 0, 0);
        }

        Close(upper, cycle);
        Close(lower, cycle);
        Close(foot, cycle);
    }

    private static void Arm(AnimationClip clip, string side, float cycle, float swing, float phase)
    {
        // Mirrors the sideways angle, so both arms stand 6 degrees away from the body.
        float sign = side == "L" ? 1f : -1f;
        var upper = clip.Joint("Hips/Spine/Chest/UpperArm." + side);
        var lower = clip.Joint("Hips/Spine/Chest/UpperArm." + side + "/LowerArm." + side);
        float[] t = [0f, 0.5f, 1f];
        float[] up = [swing, -swing, swing];
        for (int i = 0; i < t.Length; i++)
        {
            float time = Wrap((t[i] * cycle) + phase, cycle);
            upper.Rot(time, up[i], 0, sign * 6f);
            // The elbow keeps one bend through the whole cycle, larger for wider swings: a swing
            // of 19.2 gives 18 + 11.52 = 29.52 degrees.
            lower.Rot(time, 18f + (swing * 0.6f), 0, 0);
        }

        Close(upper, cycle);
        Close(lower, cycle);
    }

    /// <summary>Arms hanging a little away from the body, breathing.</summary>
    private static void Arms(AnimationClip clip, float start, float length, float spread, float elbow)
    {
        foreach (var side in new[] { "L", "R" })
        {
            float sign = side == "L" ? 1f : -1f;
            // The middle key sits at length / 2, not halfway from start, so this expects start to
            // be 0. Equal first and last keys close the loop without Close.
            clip.Joint("Hips/Spine/Chest/UpperArm." + side).Rot(start, 3, 0, sign * spread).Rot(length / 2f, 5, 0, sign * (spread + 2)).Rot(length, 3, 0, sign * spread);
            clip.Joint("Hips/Spine/Chest/UpperArm." + side + "/LowerArm." + side).Rot(start, elbow, 0, 0).Rot(length, elbow, 0, 0);
        }
    }

    private static AnimationClip CrouchIdle()
    {
        var clip = new AnimationClip("CrouchIdle", 2f);
        clip.Joint("Hips").Pos(0f, 0, 0.6f, 0.05f).Pos(1f, 0, 0.59f, 0.05f).Pos(2f, 0, 0.6f, 0.05f);
        clip.Joint("Hips/Spine").Rot(0f, -18, 0, 0).Rot(2f, -18, 0, 0);
        foreach (var side in new[] { "L", "R" })
        {
            float sign = side == "L" ? 1f : -1f;
            // The angles cancel out to keep the sole nearly level: 62 - 105 + 42 = -1 degree.
            // Change one and the others must follow.
            clip.Joint("Hips/UpperLeg." + side).Rot(0f, 62, 0, sign * 4).Rot(2f, 62, 0, sign * 4);
            clip.Joint("Hips/UpperLeg." + side + "/LowerLeg." + side).Rot(0f, -105, 0, 0).Rot(2f, -105, 0, 0);
            clip.Joint("Hips/UpperLeg." + side + "/LowerLeg." + side + "/Foot." + side).Rot(0f, 42, 0, 0).Rot(2f, 42, 0, 0);
        }

        Arms(clip, 0f, 2f, 8f, 30f);
        return clip;
    }

    private static AnimationClip CrouchWalk()
    {
        var clip = new AnimationClip("CrouchWalk", 1.1f);
        float c = 1.1f;
        clip.Joint("Hips").Pos(0f, 0, 0.6f, 0.05f).Pos(c / 4f, 0, 0.59f, 0.05f).Pos(c / 2f, 0, 0.6f, 0.05f).Pos(3 * c / 4f, 0, 0.59f, 0.05f).Pos(c, 0, 0.6f, 0.05f);
        clip.Joint("Hips/Spine").Rot(0f, -18, 0, 0).Rot(c, -18, 0, 0);
        // The right leg repeats the left leg's keys half a cycle later; at c = 1.1 its first key
        // falls at 0.55 s and its third wraps to 0.
        foreach (var (side, phase) in new[] { ("L", 0f), ("R", c / 2f) })
        {
            var upper = clip.Joint("Hips/UpperLeg." + side);
            var lower = clip.Joint("Hips/UpperLeg." + side + "/LowerLeg." + side);
            // Thigh and shin angles chosen so the foot stays at the floor through the stance
            // and clears it on the swing.
            upper.Rot(Wrap(phase, c), 65, 0, 0).Rot(Wrap(phase + (c / 4f), c), 50, 0, 0).Rot(Wrap(phase + (c / 2f), c), 38, 0, 0).Rot(Wrap(phase + (3 * c / 4f), c), 60, 0, 0);
            lower.Rot(Wrap(phase, c), -105, 0, 0).Rot(Wrap(phase + (c / 4f), c), -100, 0, 0).Rot(Wrap(phase + (c / 2f), c), -98, 0, 0).Rot(Wrap(phase + (3 * c / 4f), c), -125, 0, 0);
            Close(upper, c);
            Close(lower, c);
        }

        Arms(clip, 0f, c, 8f, 30f);
        clip.SetSteadyRootMotion(new Vector3(0, 0, -CrouchSpeed));
        return clip;
    }

    /// <summary>
    /// Keys only hips and legs, as the arms layer poses the upper body while "Aim" is set.
    /// </summary>
    private static AnimationClip AimIdle()
    {
        var clip = new AnimationClip("AimIdle", 2f);
        clip.Joint("Hips").Pos(0f, 0, 0.96f, 0).Pos(1f, 0, 0.95f, 0).Pos(2f, 0, 0.96f, 0);
        foreach (var side in new[] { "L", "R" })
        {
            float sign = side == "L" ? 1f : -1f;
            clip.Joint("Hips/UpperLeg." + side).Rot(0f, 8, 0, sign * 5).Rot(2f, 8, 0, sign * 5);
            clip.Joint("Hips/UpperLeg." + side + "/LowerLeg." + side).Rot(0f, -14, 0, 0).Rot(2f, -14, 0, 0);
        }

        return clip;
    }

    private static AnimationClip SideStep(string name, int direction)
    {
        float c = 0.9f;
        var clip = new AnimationClip(name, c);
        clip.Joint("Hips").Pos(0f, 0, 0.96f, 0).Pos(c / 4f, 0, 0.94f, 0).Pos(c / 2f, 0, 0.96f, 0).Pos(3 * c / 4f, 0, 0.94f, 0).Pos(c, 0, 0.96f, 0);
        foreach (var (side, phase) in new[] { ("L", 0f), ("R", c / 2f) })
        {
            var upper = clip.Joint("Hips/UpperLeg." + side);
            var lower = clip.Joint("Hips/UpperLeg." + side + "/LowerLeg." + side);
            // Both thighs use the same sign, since they swing towards the same side in turn: for a
            // right step 16 degrees out, then -8 half a cycle later. Direction must be 1 or -1, as
            // it also scales the root speed.
            float s = direction * 16f;
            upper.Rot(Wrap(phase, c), 6, 0, s).Rot(Wrap(phase + (c / 2f), c), 6, 0, -s * 0.5f);
            lower.Rot(Wrap(phase, c), -10, 0, 0).Rot(Wrap(phase + (c / 4f), c), -40, 0, 0).Rot(Wrap(phase + (c / 2f), c), -10, 0, 0);
            Close(upper, c);
            Close(lower, c);
        }

        clip.SetSteadyRootMotion(new Vector3(direction * StrafeSpeed, 0, 0));
        return clip;
    }

    /// <summary>
    /// A held pose: both keys of each joint are equal, so movement in the air comes from blending
    /// with Fall by "Jump".
    /// </summary>
    private static AnimationClip Rise()
    {
        var clip = new AnimationClip("Rise", 1f);
        clip.Joint("Hips").Pos(0f, 0, 0.98f, 0).Pos(1f, 0, 0.98f, 0);
        clip.Joint("Hips/UpperLeg.L").Rot(0f, 55, 0, 0).Rot(1f, 55, 0, 0);
        clip.Joint("Hips/UpperLeg.L/LowerLeg.L").Rot(0f, -80, 0, 0).Rot(1f, -80, 0, 0);
        clip.Joint("Hips/UpperLeg.R").Rot(0f, -10, 0, 0).Rot(1f, -10, 0, 0);
        clip.Joint("Hips/UpperLeg.R/LowerLeg.R").Rot(0f, -50, 0, 0).Rot(1f, -50, 0, 0);
        clip.Joint("Hips/Spine/Chest/UpperArm.L").Rot(0f, -30, 0, 40).Rot(1f, -30, 0, 40);
        clip.Joint("Hips/Spine/Chest/UpperArm.R").Rot(0f, 40, 0, -40).Rot(1f, 40, 0, -40);
        return clip;
    }

    private static AnimationClip Fall()
    {
        var clip = new AnimationClip("Fall", 1f);
        clip.Joint("Hips").Pos(0f, 0, 0.98f, 0).Pos(1f, 0, 0.98f, 0);
        clip.Joint("Hips/UpperLeg.L").Rot(0f, 20, 0, 4).Rot(1f, 20, 0, 4);
        clip.Joint("Hips/UpperLeg.L/LowerLeg.L").Rot(0f, -25, 0, 0).Rot(1f, -25, 0, 0);
        clip.Joint("Hips/UpperLeg.R").Rot(0f, 5, 0, -4).Rot(1f, 5, 0, -4);
        clip.Joint("Hips/UpperLeg.R/LowerLeg.R").Rot(0f, -15, 0, 0).Rot(1f, -15, 0, 0);
        clip.Joint("Hips/Spine/Chest/UpperArm.L").Rot(0f, 10, 0, 55).Rot(1f, 10, 0, 55);
        clip.Joint("Hips/Spine/Chest/UpperArm.R").Rot(0f, 10, 0, -55).Rot(1f, 10, 0, -55);
        return clip;
    }

    /// <summary>Both arms forward, the right hand turned so the gun points ahead; the left hand is brought onto the gun by IK.</summary>
    private static AnimationClip GunHold()
    {
        var clip = new AnimationClip("GunHold", 1.6f);
        // Upper arm, forearm and hand pitch add up to 86 + 4 - 90 = 0, so the hand keeps the
        // chest's pitch. The extra degree at 0.8 s is a slight sway.
        clip.Joint("Hips/Spine/Chest/UpperArm.R").Rot(0f, 86, -4, 0).Rot(0.8f, 87, -4, 0).Rot(1.6f, 86, -4, 0);
        clip.Joint("Hips/Spine/Chest/UpperArm.R/LowerArm.R").Rot(0f, 4, 0, 0).Rot(1.6f, 4, 0, 0);
        clip.Joint("Hips/Spine/Chest/UpperArm.R/LowerArm.R/Hand.R").Rot(0f, -90, 0, 0).Rot(1.6f, -90, 0, 0);
        clip.Joint("Hips/Spine/Chest/UpperArm.L").Rot(0f, 70, 28, 0).Rot(1.6f, 70, 28, 0);
        clip.Joint("Hips/Spine/Chest/UpperArm.L/LowerArm.L").Rot(0f, 40, 0, 0).Rot(1.6f, 40, 0, 0);
        clip.Joint("Hips/Spine/Chest/Neck/Head").Rot(0f, 4, -6, 0).Rot(1.6f, 4, -6, 0);
        return clip;
    }

    /// <summary>
    /// Brings a key time into the range from 0 up to but not including cycle, which must be above
    /// zero. The remainder keeps the sign of time, hence the correction for negatives. Wrap(1.65,
    /// 1.1) gives about 0.55, and a time equal to cycle gives 0, which is why curves need Close
    /// afterwards.
    /// </summary>
    private static float Wrap(float time, float cycle)
    {
        time %= cycle;
        return time < 0 ? time + cycle : time;
    }

    /// <summary>Copies the first key to the end of the cycle, so a looping curve closes smoothly.</summary>
    private static void Close(JointCurve curve, float cycle)
    {
        // Call this after the other keys are set, since it samples the curve at 0. If there is
        // nothing to sample, no end key is added. Phases of 0 and half a cycle both put a real key
        // at 0.
        if (curve.SampleRotation(0f, out var q))
        {
            curve.Rot(cycle, q);
        }
    }
}
