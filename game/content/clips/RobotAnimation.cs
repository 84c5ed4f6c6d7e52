/*
 * Builds the robot's movement and gun clips and wires them into a two-layer controller. On first
 * use, pose functions are sampled over a loop position p from 0 to 1 into one shared set of clips,
 * and steady root motion and foot events are added to those that travel. Each controller then
 * places these clips in blend trees and links the states by parameters named in RobotAnimator. The
 * base layer moves the whole body, while a masked second layer takes over the upper body for
 * aiming and shooting, so the legs can keep walking under a raised gun.
 */
using System.Numerics;
using Vorn.Engine.Animation;
using static Vorn.Game.Content.Clips.ClipAuthoring;
using R = Vorn.Game.Player.RobotAnimator;

namespace Vorn.Game.Content.Clips;

/// <summary>
/// The robot's clips and controller. Base layer: "Grounded" (blend over "Turn" and "Forward",
/// root motion drives the body), "Crouching", "Airborne" (blend over "JumpLeg" and "Jump") and
/// "Strafe" (blend over "StrafeTurn" and "StrafeForward" while "Aim" is on). The "Arms" layer
/// raises the gun on "Aim" and recoils on "Shoot". Foot contacts call "LeftFoot" and "RightFoot".
/// </summary>
public static class RobotAnimation
{
    /// <summary>
    /// Speeds per second, used as root motion in Build. Each belongs with its clip's length and
    /// stride: walking covers 1.5 * 0.95 = 1.425 per loop and running 4.2 * 0.66 = 2.772. Changing
    /// a speed alone makes the feet slide.
    /// </summary>
    public const float WalkSpeed = 1.5f;
    public const float RunSpeed = 4.2f;
    public const float CrouchSpeed = 1.0f;
    public const float StrafeSpeed = 1.6f;

    /// <summary>
    /// Lazy runs Build once, on the first read. If Build throws, the same exception comes back on
    /// later reads instead of a new attempt.
    /// </summary>
    private static readonly Lazy<Set> Clips = new(Build);

    public static AnimationClip Idle => Clips.Value.Idle;

    public static AnimationClip Walk => Clips.Value.Walk;

    public static AnimationClip Run => Clips.Value.Run;

    public static AnimationClip StrafeLeft => Clips.Value.StrafeLeft;

    public static AnimationClip StrafeRight => Clips.Value.StrafeRight;

    public static AnimationClip Crouch => Clips.Value.CrouchIdle;

    public static AnimationClip CrouchWalk => Clips.Value.CrouchWalk;

    /// <summary>
    /// Gives the rise led by the left leg; its mirror, RiseR, is reached only through the Airborne
    /// blend. Fall does the same with FallL.
    /// </summary>
    public static AnimationClip Jump => Clips.Value.RiseL;

    public static AnimationClip Fall => Clips.Value.FallL;

    public static AnimationClip Aim => Clips.Value.Aim;

    public static AnimationClip Shoot => Clips.Value.Shoot;

    /// <summary>A new controller (clips are shared; each call gives its own states for hooks).</summary>
    public static AnimatorController CreateController()
    {
        var k = Clips.Value;
        // OnGround starts as true; otherwise a new controller would leave Grounded for Airborne
        // before the game had set anything.
        var c = new AnimatorController("Robot").SetSizeReference("Hips", 0.98f)
            .AddFloat(R.Forward).AddFloat(R.Turn).AddBool(R.Crouch).AddBool(R.OnGround, true)
            .AddFloat(R.Jump).AddFloat(R.JumpLeg).AddFloat(R.StrafeForward).AddFloat(R.StrafeTurn)
            .AddBool(R.Aim).AddBool(R.Shoot);

        var b = c.AddLayer("Base Layer");
        b.IKPass = true;
        // Points are (Turn, Forward): Walk sits at half forward and Run at full. Both are repeated
        // at Turn -1 and 1, so a moving robot keeps its stride in a curve and the turn clips count
        // mainly near standstill.
        var grounded = b.AddState(R.GroundedState, new BlendTree("Locomotion", BlendTreeType.Freeform2D, R.Turn, R.Forward)
            .Add(k.Idle, 0, 0).Add(k.Walk, 0, 0.5f).Add(k.Run, 0, 1f)
            .Add(k.TurnL, -1, 0).Add(k.TurnR, 1, 0).Add(k.Walk, -1, 0.5f).Add(k.Walk, 1, 0.5f)
            .Add(k.Run, -1, 1).Add(k.Run, 1, 1));
        // There is no crouched turn clip: CrouchIdle also fills Turn -1 and 1, which keeps turning
        // on the spot in the idle pose.
        var crouching = b.AddState(R.CrouchingState, new BlendTree("Crouch", BlendTreeType.Freeform2D, R.Turn, R.Forward)
            .Add(k.CrouchIdle, 0, 0).Add(k.CrouchWalk, 0, 1).Add(k.CrouchIdle, -1, 0).Add(k.CrouchIdle, 1, 0));
        // Points are (JumpLeg, Jump). The rise clips sit at both 6 and 0, so the rising pose lasts
        // until Jump reaches 0 and then gives way to the fall pose; -3 lies midway between the
        // two.
        var airborne = b.AddState(R.AirborneState, new BlendTree("Air", BlendTreeType.Freeform2D, R.JumpLeg, R.Jump)
            .Add(k.RiseL, -1, 6).Add(k.RiseR, 1, 6).Add(k.FallL, -1, -6).Add(k.FallR, 1, -6)
            .Add(k.RiseL, -1, 0).Add(k.RiseR, 1, 0));
        var strafe = b.AddState(R.StrafeState, new BlendTree("Strafe", BlendTreeType.Freeform2D, R.StrafeTurn, R.StrafeForward)
            .Add(k.AimIdle, 0, 0).Add(k.StrafeFwd, 0, 1).Add(k.StrafeBack, 0, -1)
            .Add(k.StrafeLeft, -1, 0).Add(k.StrafeRight, 1, 0));

        grounded.AddTransition(airborne).IfNot(R.OnGround).Fade(0.12f);
        crouching.AddTransition(airborne).IfNot(R.OnGround).Fade(0.12f);
        grounded.AddTransition(strafe).If(R.Aim).Fade(0.15f);
        crouching.AddTransition(strafe).If(R.Aim).Fade(0.2f);
        grounded.AddTransition(crouching).If(R.Crouch).Fade(0.2f);
        crouching.AddTransition(grounded).IfNot(R.Crouch).Fade(0.2f);
        // Airborne leads only to Grounded, so a landing with Aim or Crouch on passes through it
        // before going on. Strafe has no link to Crouching either: Crouch takes effect after Aim
        // ends.
        airborne.AddTransition(grounded).If(R.OnGround).Fade(0.1f);
        strafe.AddTransition(grounded).IfNot(R.Aim).Fade(0.2f);
        strafe.AddTransition(airborne).IfNot(R.OnGround).Fade(0.12f);

        var arms = c.AddLayer("Arms");
        // These names have to match the joints that HumanPose.Key writes. Hips and legs are left
        // out, so they stay with the base layer.
        arms.Mask = new HashSet<string> { "Spine", "Chest", "Neck", "Head", "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R" };
        var empty = arms.AddState(R.EmptyState);
        var aim = arms.AddState(R.AimState, k.Aim);
        var shoot = arms.AddState(R.ShootState, k.Shoot);
        empty.AddTransition(aim).If(R.Aim).Fade(0.15f);
        empty.AddTransition(shoot).If(R.Shoot).Fade(0.08f);
        aim.AddTransition(shoot).If(R.Shoot).Fade(0.06f);
        aim.AddTransition(empty).IfNot(R.Aim).Fade(0.2f);
        // When Shoot goes off, Aim decides between this link and the next, so exactly one of them
        // applies. While Shoot stays on, the 0.2 s clip loops and gives five kicks a second.
        shoot.AddTransition(aim).IfNot(R.Shoot).When(R.Aim, AnimatorConditionMode.If).Fade(0.1f);
        shoot.AddTransition(empty).IfNot(R.Shoot).IfNot(R.Aim).Fade(0.2f);
        return c;
    }

    private static Set Build()
    {
        var s = new Set();
        s.Idle = Sample("Idle", 3.2f, true, 16, p =>
        {
            var h = HumanPose.Stand();
            float br = Sin(p);
            h.HipsOffset = new Vector3(0, -0.01f + (0.008f * br), 0);
            h.Spine = new Vector3(1.5f * br, 0, 0);
            h.Chest = new Vector3(1.5f * br, 0, 0);
            h.Head = new Vector3(-1 * br, 8 * Bump(p, 0.45f, 0.9f) * Sin((p - 0.45f) * 1.1f), 0);
            h.UpperArmL = new Vector3(1.5f * br, 0, -7 - br);
            h.UpperArmR = new Vector3(1.5f * br, 0, 7 + br);
            h.UpperLegL = new Vector3(2, 0, -2);
            h.UpperLegR = new Vector3(-1, 0, 3);
            h.LowerLegL = new Vector3(-4, 0, 0);
            h.LowerLegR = new Vector3(-2, 0, 0);
            h.FootL = new Vector3(2, 0, 2);
            h.FootR = new Vector3(3, 0, -3);
            return h;
        });

        s.Walk = Sample("Walk", 0.95f, true, 16, p => Gait(p, 26, 38, 0.7f, 15, 0.03f, 3));
        s.Walk.SetSteadyRootMotion(new Vector3(0, 0, -WalkSpeed));
        // Event times are fractions of the loop, not seconds: 0.75 would lie beyond the end of the
        // 0.66 s run. Here the feet land at about 0.24 and 0.71 s.
        s.Walk.AddEvent(0.25f, "LeftFoot").AddEvent(0.75f, "RightFoot");

        s.Run = Sample("Run", 0.66f, true, 16, p =>
        {
            var h = Gait(p, 42, 85, 1.1f, 80, 0.06f, 12);
            // Lowers the hips on top of the offset that Gait has already set, so the bob is kept.
            h.HipsOffset.Y -= 0.04f;
            return h;
        });
        s.Run.SetSteadyRootMotion(new Vector3(0, 0, -RunSpeed));
        s.Run.AddEvent(0.25f, "LeftFoot").AddEvent(0.75f, "RightFoot");

        // Sign 1 is a left turn, because positive yaw turns the -Z facing towards -X. These clips
        // step on the spot and get no root motion.
        s.TurnL = Sample("TurnLeft", 0.9f, true, 12, p => Turn(p, 1));
        s.TurnR = Sample("TurnRight", 0.9f, true, 12, p => Turn(p, -1));

        s.CrouchIdle = Sample("Crouch", 2.4f, true, 12, p => CrouchPose(p, 0));
        s.CrouchWalk = Sample("CrouchWalk", 1.1f, true, 16, p => CrouchPose(p, 1));
        s.CrouchWalk.SetSteadyRootMotion(new Vector3(0, 0, -CrouchSpeed));
        s.CrouchWalk.AddEvent(0.25f, "LeftFoot").AddEvent(0.75f, "RightFoot");

        // The air clips loop because a jump or fall can last longer than 0.6 s.
        s.RiseL = Sample("Jump", 0.6f, true, 6, p => Air(p, rising: true, leftLeg: true));
        s.RiseR = Sample("JumpRight", 0.6f, true, 6, p => Air(p, rising: true, leftLeg: false));
        s.FallL = Sample("Fall", 0.6f, true, 6, p => Air(p, rising: false, leftLeg: true));
        s.FallR = Sample("FallRight", 0.6f, true, 6, p => Air(p, rising: false, leftLeg: false));

        // Shapes the legs and hips only; the gun arms come from the Arms layer.
        s.AimIdle = Sample("AimIdle", 2f, true, 8, p =>
        {
            var h = HumanPose.Stand();
            h.UpperLegL = new Vector3(8, 0, -4);
            h.UpperLegR = new Vector3(-8, 0, 4);
            h.LowerLegL = new Vector3(-10, 0, 0);
            h.LowerLegR = new Vector3(-6, 0, 0);
            h.FootL = new Vector3(2, 0, 0);
            h.FootR = new Vector3(10, 0, 0);
            h.HipsOffset = new Vector3(0, -0.03f + (0.005f * Sin(p)), 0);
            return h;
        });
        s.StrafeFwd = Sample("StrafeForward", 0.9f, true, 16, p => Gait(p, 22, 32, 0, 0, 0.02f, 2));
        s.StrafeFwd.SetSteadyRootMotion(new Vector3(0, 0, -StrafeSpeed));
        s.StrafeBack = Sample("StrafeBack", 0.9f, true, 16, p => Gait(p, 18, 28, 0, 0, 0.02f, 0, dir: -1));
        // Backwards is +Z, at 1.6 * 0.8 = 1.28 per second.
        s.StrafeBack.SetSteadyRootMotion(new Vector3(0, 0, StrafeSpeed * 0.8f));
        // The side argument has the opposite sign to the X motion: side 1 goes with -X. Flip both
        // together, or the legs step against the movement.
        s.StrafeLeft = Sample("StrafeLeft", 0.8f, true, 16, p => Gait(p, 26, 26, 0, 0, 0.02f, 0, side: 1));
        s.StrafeLeft.SetSteadyRootMotion(new Vector3(-StrafeSpeed, 0, 0));
        s.StrafeRight = Sample("StrafeRight", 0.8f, true, 16, p => Gait(p, 26, 26, 0, 0, 0.02f, 0, side: -1));
        s.StrafeRight.SetSteadyRootMotion(new Vector3(StrafeSpeed, 0, 0));
        foreach (var c in new[] { s.StrafeFwd, s.StrafeBack, s.StrafeLeft, s.StrafeRight })
        {
            c.AddEvent(0.25f, "LeftFoot").AddEvent(0.75f, "RightFoot");
        }

        s.Aim = Sample("Aim", 2f, true, 8, p => AimPose(Sin(p) * 0.6f, 0));
        // The kick takes the first 60% of the loop, 0.12 s, and the remaining 0.08 s is back in
        // the aim pose, so repeated shots join up.
        s.Shoot = Sample("Shoot", 0.2f, true, 6, p => AimPose(0, Bump(p, 0, 0.6f)));
        return s;
    }

    /// <summary>
    /// The left leg steps in the first half of the loop and the right leg in the second, with the
    /// hips dipping at each step. The yaw stays constant and adds up along the body: 8 + 6 + 10 =
    /// 24 degrees at the head.
    /// </summary>
    private static HumanPose Turn(float p, float sign)
    {
        var h = HumanPose.Stand();
        float a = Bump(p, 0, 0.5f);
        float b = Bump(p, 0.5f, 1f);
        h.UpperLegL = new Vector3(14 * a, 0, -6 * a * sign);
        h.LowerLegL = new Vector3(-26 * a, 0, 0);
        h.UpperLegR = new Vector3(14 * b, 0, 6 * b * sign);
        h.LowerLegR = new Vector3(-26 * b, 0, 0);
        h.Hips = new Vector3(0, 8 * sign, 0);
        h.Spine = new Vector3(-2, 6 * sign, 0);
        h.Head = new Vector3(0, 10 * sign, 0);
        h.HipsOffset = new Vector3(0, -0.015f * (a + b), 0);
        return h;
    }

    private static HumanPose CrouchPose(float p, float walking)
    {
        var h = walking > 0 ? Gait(p, 24, 20, 0.4f, 35, 0.015f, 18) : HumanPose.Stand();
        // Breathing fades out with walking: at 1 it is zero and the movement comes from Gait
        // alone.
        float br = Sin(p) * (1 - walking);
        // The crouch is added to the base pose, not assigned, so the leg swing from Gait survives.
        // The leg angles add up to 62 - 100 + 38 = 0, which keeps the feet level, and the head's
        // 12 offsets most of the spine's forward lean of 16.
        h.HipsOffset += new Vector3(0, -0.36f + (0.01f * br), 0.05f);
        h.UpperLegL += new Vector3(62, 0, -6);
        h.UpperLegR += new Vector3(62, 0, 6);
        h.LowerLegL += new Vector3(-100, 0, 0);
        h.LowerLegR += new Vector3(-100, 0, 0);
        h.FootL += new Vector3(38, 0, 0);
        h.FootR += new Vector3(38, 0, 0);
        h.Spine += new Vector3(-16 + br, 0, 0);
        h.Head += new Vector3(12, 0, 0);
        h.LowerArmL += new Vector3(25, 0, 0);
        h.LowerArmR += new Vector3(25, 0, 0);
        h.UpperArmL += new Vector3(18, 0, -4);
        h.UpperArmR += new Vector3(18, 0, 4);
        return h;
    }

    /// <summary>
    /// leftLeg only swaps which leg gets the leading angles. Rising spreads the thighs to 45 and -5
    /// degrees; falling brings them to 20 and 8 and opens the arms from 25 to 55.
    /// </summary>
    private static HumanPose Air(float p, bool rising, bool leftLeg)
    {
        var h = HumanPose.Stand();
        float w = 2 * Sin(p);
        float lead = rising ? 45 : 20;
        float trail = rising ? -5 : 8;
        var front = new Vector3(lead, 0, 0);
        var back = new Vector3(trail, 0, 0);
        h.UpperLegL = leftLeg ? front : back;
        h.UpperLegR = leftLeg ? back : front;
        h.LowerLegL = new Vector3(leftLeg ? -70 : -25, 0, 0);
        h.LowerLegR = new Vector3(leftLeg ? -25 : -70, 0, 0);
        h.FootL = new Vector3(20, 0, 0);
        h.FootR = new Vector3(20, 0, 0);
        float armOut = rising ? 25 : 55;
        h.UpperArmL = new Vector3(rising ? -25 : 10, 0, -armOut - w);
        h.UpperArmR = new Vector3(rising ? -25 : 10, 0, armOut + w);
        h.LowerArmL = new Vector3(rising ? 40 : 20, 0, 0);
        h.LowerArmR = new Vector3(rising ? 40 : 20, 0, 0);
        h.Spine = new Vector3(rising ? -8 : 4, 0, 0);
        h.Head = new Vector3(rising ? -6 : 10, 0, 0);
        return h;
    }

    // Gun held forward in the right hand, left hand supporting; recoil kicks the arms and chest.
    internal static HumanPose AimPose(float sway, float recoil)
    {
        var h = HumanPose.Stand();
        // Torso turned a little to the right (right shoulder back); the arms swing back onto the line of fire.
        h.Spine = new Vector3(-2 + (3 * recoil), -10, 0);
        // The yaws cancel up to the head (-10 - 8 + 8 + 10 = 0), so it faces the target, and the
        // right arm's 18 undoes the torso's -18.
        h.Chest = new Vector3(sway, -8, 0);
        h.Neck = new Vector3(0, 8, 0);
        h.Head = new Vector3(2, 10, 0);
        h.UpperArmR = new Vector3(84 + (6 * recoil), 18, 0);
        h.LowerArmR = new Vector3(6 + (12 * recoil), 0, 0);
        // The right arm's pitches cancel at rest: 84 + 6 - 90 = 0. At recoil 1 they give 90 + 18 -
        // 100 = 8 degrees, which tips the hand up.
        h.HandR = new Vector3(-90 - (10 * recoil), 0, 0);
        h.UpperArmL = new Vector3(70 + (4 * recoil), -22, 0);
        h.LowerArmL = new Vector3(40, 0, 0);
        h.HandL = new Vector3(-60, 0, 0);
        return h;
    }

    /// <summary>
    /// Build has to fill each field before it returns, since null! only silences the compiler. A
    /// field left out would reach the blend trees as null.
    /// </summary>
    private sealed class Set
    {
        public AnimationClip Idle = null!;
        public AnimationClip Walk = null!;
        public AnimationClip Run = null!;
        public AnimationClip TurnL = null!;
        public AnimationClip TurnR = null!;
        public AnimationClip CrouchIdle = null!;
        public AnimationClip CrouchWalk = null!;
        public AnimationClip RiseL = null!;
        public AnimationClip RiseR = null!;
        public AnimationClip FallL = null!;
        public AnimationClip FallR = null!;
        public AnimationClip AimIdle = null!;
        public AnimationClip StrafeFwd = null!;
        public AnimationClip StrafeBack = null!;
        public AnimationClip StrafeLeft = null!;
        public AnimationClip StrafeRight = null!;
        public AnimationClip Aim = null!;
        public AnimationClip Shoot = null!;
    }
}
