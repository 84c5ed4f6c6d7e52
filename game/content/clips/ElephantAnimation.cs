/*
 * Builds the elephant's clips in code and wires them into an animator controller. Each clip comes
 * from a function that turns progress p, a share of the clip, into a Pose; Make samples it at even
 * steps and Pose.Key writes the joints. Build does this once behind a Lazy, so the clip properties
 * and the controllers share the same clip objects, and a change to one clip shows wherever it is
 * used. Event times are shares of the clip as well and have to agree with the motion.
 */
using Vorn.Engine.Animation;
using static Vorn.Game.Content.Clips.ClipAuthoring;
using El = Vorn.Game.Player.ElephantAnimator;

namespace Vorn.Game.Content.Clips;

/// <summary>
/// The elephant's clips and controller: "Locomotion" blends idle, walking and turning over "X"
/// (sideways stick) and "Y" (forward stick); "Attack" plays the normal or the special attack by
/// "AttackNo" while "IsHit" is on. The front feet call "leftFootStep" and "OnRightFootStep"; the
/// attacks call "OnAttack" and "ElephantParticles" when they slam down.
/// </summary>
public static class ElephantAnimation
{
    private static readonly Lazy<Set> Clips = new(Build);

    public static AnimationClip Idle => Clips.Value.Idle;

    public static AnimationClip Walk => Clips.Value.Walk;

    public static AnimationClip TurnLeft => Clips.Value.TurnL;

    public static AnimationClip TurnRight => Clips.Value.TurnR;

    public static AnimationClip NormalAttack => Clips.Value.Attack;

    public static AnimationClip SpecialAttack => Clips.Value.Special;

    public static AnimatorController CreateController()
    {
        var k = Clips.Value;
        var c = new AnimatorController("Elephant").SetSizeReference("Body", 2.5f).AddFloat(El.X).AddFloat(El.Y).AddBool(El.IsHit).AddFloat(El.AttackNo);
        var b = c.AddLayer("Base Layer");
        // The walk also sits at both forward corners, so a stick at (1, 1) lands on the walk clip
        // itself and not on a mix of walk and turn.
        var move = b.AddState(El.LocomotionState, new BlendTree("Move", BlendTreeType.Freeform2D, El.X, El.Y)
            .Add(k.Idle, 0, 0).Add(k.Walk, 0, 1).Add(k.WalkBack, 0, -1).Add(k.TurnL, -1, 0).Add(k.TurnR, 1, 0)
            .Add(k.Walk, -1, 1).Add(k.Walk, 1, 1));
        var attack = b.AddState(El.AttackState, new BlendTree("Attacks", BlendTreeType.Simple1D, El.AttackNo).Add(k.Attack, 0).Add(k.Special, 1));
        // Both transitions depend on IsHit alone, with no exit time. The caller has to keep it on
        // past the slam at 0.85 or 0.9, or the attack is left before its events come up.
        move.AddTransition(attack).If(El.IsHit).Fade(0.12f);
        attack.AddTransition(move).IfNot(El.IsHit).Fade(0.25f);
        return c;
    }

    private static Set Build()
    {
        var s = new Set
        {
            Idle = Make("Idle", 3f, true, 12, p => new Pose
            {
                BodyY = 0.015f * Sin(p),
                Head = 2 * Sin(p),
                Trunk1 = 8 + (6 * Sin(p)),
                Trunk2 = 10 + (6 * Sin(p - 0.1f)),
                Trunk3 = 14 + (8 * Sin(p - 0.2f)),
                TrunkSway = 6 * Sin(p * 2),
                Ears = 8 + (10 * Bump(p, 0.2f, 0.45f)) + (10 * Bump(p, 0.6f, 0.85f)),
            }),
        };

        s.Walk = Make("Walk", 1.6f, true, 16, p => Walking(p, 1));
        // The two steps are half a cycle apart because Walking offsets the front legs by 0.25 and
        // 0.75.
        s.Walk.AddEvent(0.5f, "leftFootStep").AddEvent(0f, "OnRightFootStep");
        // A dir of -0.7 reverses the leg swing and cuts it from 18 to 12.6; the bob and the trunk
        // stay as in the forward walk.
        s.WalkBack = Make("WalkBack", 1.8f, true, 16, p => Walking(p, -0.7f));
        s.WalkBack.AddEvent(0.5f, "leftFootStep").AddEvent(0f, "OnRightFootStep");
        s.TurnL = Make("TurnLeft", 1.6f, true, 16, p => Turning(p, 1));
        s.TurnL.AddEvent(0.5f, "leftFootStep").AddEvent(0f, "OnRightFootStep");
        s.TurnR = Make("TurnRight", 1.6f, true, 16, p => Turning(p, -1));
        s.TurnR.AddEvent(0.5f, "leftFootStep").AddEvent(0f, "OnRightFootStep");

        // Normal attack: rear up, trunk high, slam the front feet down at 0.85.
        s.Attack = Make("NormalAttack", 1.0f, false, 20, p => Rear(p, 0.85f, 16, 70));
        // 0.85 repeats the slam share passed to Rear; move one and the other must follow.
        s.Attack.AddEvent(0.85f, "OnAttack").AddEvent(0.85f, "ElephantParticles");

        // Special attack: a higher rear with a trumpet and head shake, slam at 0.9.
        s.Special = Make("SpecialAttack", 1.5f, false, 30, p =>
        {
            var q = Rear(p, 0.9f, 26, 110);
            q.HeadYaw = 14 * Bump(p, 0.3f, 0.75f) * Sin(p * 4);
            q.Ears += 18 * Bump(p, 0.2f, 0.8f);
            return q;
        });
        s.Special.AddEvent(0.9f, "OnAttack").AddEvent(0.9f, "ElephantParticles");
        return s;
    }

    private static Pose Walking(float p, float dir)
    {
        // Lateral sequence: back-left, front-left, back-right, front-right.
        float a = 18 * dir;
        return new Pose
        {
            LegBL = a * Sin(p),
            LegFL = a * Sin(p - 0.25f),
            LegBR = a * Sin(p - 0.5f),
            LegFR = a * Sin(p - 0.75f),
            BodyY = -0.05f * MathF.Abs(Sin(p * 2)),
            BodyRoll = 2.5f * Sin(p),
            Head = -3 + (3 * Sin(p * 2)),
            Trunk1 = 10 + (8 * Sin(p * 2)),
            Trunk2 = 12 + (8 * Sin((p * 2) - 0.15f)),
            Trunk3 = 16 + (10 * Sin((p * 2) - 0.3f)),
            TrunkSway = 10 * Sin(p),
            Ears = 10 + (8 * Sin(p * 2)),
        };
    }

    private static Pose Turning(float p, float sign)
    {
        // Diagonal legs step together: front left with back right in the first half, front right
        // with back left in the second, the hind legs at 0.6 of the swing (7.2 against 12). The
        // sign changes the yaw and trunk sway, not the order of steps.
        float l = 12 * Bump(p, 0, 0.5f);
        float r = 12 * Bump(p, 0.5f, 1f);
        return new Pose
        {
            LegFL = l,
            LegBR = l * 0.6f,
            LegFR = r,
            LegBL = r * 0.6f,
            BodyYaw = 4 * sign,
            HeadYaw = 12 * sign,
            BodyY = -0.03f * (Bump(p, 0, 0.5f) + Bump(p, 0.5f, 1f)),
            Trunk1 = 10,
            Trunk2 = 12,
            Trunk3 = 16,
            TrunkSway = 14 * sign,
            Ears = 10,
        };
    }

    private static Pose Rear(float p, float slam, float height, float trunk)
    {
        // Rise and drop are placed back from slam: for 0.85 the rise spans 0.05 to 0.60 and the
        // drop 0.75 to 0.85, so the feet are down when the events fire. A slam of 0.3 or less
        // would leave no room for the rise.
        float up = Ramp(p, 0.05f, slam - 0.25f) * (1 - Ramp(p, slam - 0.1f, slam));
        // The jolt opens just before the slam. The cap serves the special attack, where 0.9 + 0.12
        // would run past the end of the clip.
        float impact = Bump(p, slam - 0.02f, MathF.Min(1f, slam + 0.12f));
        // The hind legs turn against the body's pitch so that they stay near upright. For the
        // special attack at up = 1 that is 26 for the body and -23.4 for the legs, while the trunk
        // joints reach 120, 67 and 60.
        return new Pose
        {
            BodyPitch = (height * up) - (5 * impact),
            BodyY = (0.35f * up) - (0.12f * impact),
            BodyZ = 0.4f * up,
            LegFL = 40 * up,
            LegFR = 34 * up,
            LegBL = -height * 0.9f * up,
            LegBR = -height * 0.9f * up,
            Head = (8 * up) - (10 * impact),
            Trunk1 = 10 + (trunk * up) - (30 * impact),
            Trunk2 = 12 + (trunk * 0.5f * up),
            Trunk3 = 16 + (trunk * 0.4f * up),
            Ears = 10 + (30 * up),
        };
    }

    private static AnimationClip Make(string name, float length, bool loop, int keys, Func<float, Pose> f)
    {
        var clip = new AnimationClip(name, length, loop);
        // A looping clip leaves out p = 1, which would repeat p = 0: 12 keys stop at 11/12, or
        // 2.75 s of 3 s. A one-shot clip needs its end pose, so 20 keys give 21 samples, the last
        // at full length.
        int last = loop ? keys - 1 : keys;
        for (int i = 0; i <= last; i++)
        {
            float p = i / (float)keys;
            f(p).Key(clip, p * length);
        }

        foreach (var c in clip.Curves)
        {
            c.Interpolation = KeyInterpolation.Linear;
        }

        return clip;
    }

    private sealed class Pose
    {
        public float BodyY;
        public float BodyZ;
        public float BodyPitch;
        public float BodyRoll;
        public float BodyYaw;
        public float Head;
        public float HeadYaw;
        public float Trunk1;
        public float Trunk2;
        public float Trunk3;
        public float TrunkSway;
        public float Ears;
        public float LegFL;
        public float LegFR;
        public float LegBL;
        public float LegBR;

        public void Key(AnimationClip c, float t)
        {
            c.Joint("Body").Offset(t, 0, BodyY, BodyZ).Rot(t, BodyPitch, BodyYaw, BodyRoll);
            c.Joint("Head").Rot(t, Head, HeadYaw, 0);

            // The trunk hangs down and forward; +X curls it up towards the front.
            c.Joint("Trunk1").Rot(t, Trunk1, TrunkSway * 0.5f, 0);
            // The shares 0.5, 0.3 and 0.2 add up to 1, so the sway builds up along the trunk to
            // the full TrunkSway: 14 is split into 7, 4.2 and 2.8.
            c.Joint("Trunk2").Rot(t, Trunk2, TrunkSway * 0.3f, 0);
            c.Joint("Trunk3").Rot(t, Trunk3, TrunkSway * 0.2f, 0);
            c.Joint("Ear.L").Rot(t, 0, -Ears, 0);
            c.Joint("Ear.R").Rot(t, 0, Ears, 0);
            c.Joint("Leg.FL").Rot(t, LegFL, 0, 0);
            c.Joint("Leg.FR").Rot(t, LegFR, 0, 0);
            c.Joint("Leg.BL").Rot(t, LegBL, 0, 0);
            c.Joint("Leg.BR").Rot(t, LegBR, 0, 0);
        }
    }

    private sealed class Set
    {
        public AnimationClip Idle = null!;
        public AnimationClip Walk = null!;
        public AnimationClip WalkBack = null!;
        public AnimationClip TurnL = null!;
        public AnimationClip TurnR = null!;
        public AnimationClip Attack = null!;
        public AnimationClip Special = null!;
    }
}
