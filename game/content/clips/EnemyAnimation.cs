/*
 * Makes the clips of each enemy style and a controller that plays them. Pose functions such as
 * Guard, Punch and Kick turn a share p of the clip into a HumanPose, and Build samples them into
 * clips stored under their state names. Get caches one Set per style, so Clip and the controllers
 * of a style share clip objects. Melee attacks pass through a wind-up state and enter the strike
 * part way in, which ties StrikeOffset to the timing inside Punch and Kick; the soldier goes
 * straight to its attack.
 */
using System.Numerics;
using Vorn.Engine.Animation;
using static Vorn.Game.Content.Clips.ClipAuthoring;
using E = Vorn.Game.Enemies.EnemyAnimator;

namespace Vorn.Game.Content.Clips;

/// <summary>
/// Enemy clips and controller: states "Idle", "Walk", "Hit", "Dead", "Special", "Attack1",
/// "Attack2", "Attack3". An attack starts from "Idle" or "Walk" on the trigger "Attack" (or while
/// "AttackEnter" is on) with "AttackNumber" naming the attack; at the end of an attack the next
/// one follows while "AttackEnter" stays on, otherwise the enemy returns to "Idle". The other
/// states are played by name. The special attack calls "StartFireThrow" and "StopFireThrow";
/// the rifle attacks call "InstantiateBullet" and "InstantiateBullet1".
/// </summary>
public static class EnemyAnimation
{
    private static readonly Dictionary<EnemyStyle, Set> Sets = new();

    /// <summary>
    /// An unknown state name throws KeyNotFoundException. That includes the wind-up states for the
    /// soldier, as Build makes those for the melee styles alone.
    /// </summary>
    public static AnimationClip Clip(EnemyStyle style, string state) => Get(style).ByState[state];

    public static AnimatorController CreateController(EnemyStyle style)
    {
        var k = Get(style);
        var c = new AnimatorController("Enemy." + style).SetSizeReference("Hips", 0.98f)
            .AddTrigger(E.Attack).AddBool(E.AttackEnter).AddBool(E.AttackExit).AddInt(E.AttackNumber).AddTrigger(E.Dead)
            .AddFloat(E.WindUpSpeed, 1f);
        var b = c.AddLayer("Base Layer");
        var idle = b.AddState(E.IdleState, k.ByState[E.IdleState]);
        var walk = b.AddState(E.WalkState, k.ByState[E.WalkState]);
        var hit = b.AddState(E.HitState, k.ByState[E.HitState]);
        // Dead gets no transition out, so the enemy lies there until another state is played by
        // name.
        b.AddState(E.DeadState, k.ByState[E.DeadState]);
        var special = b.AddState(E.SpecialState, k.ByState[E.SpecialState]);
        var attacks = new[]
        {
            b.AddState(E.Attack1State, k.ByState[E.Attack1State]),
            b.AddState(E.Attack2State, k.ByState[E.Attack2State]),
            b.AddState(E.Attack3State, k.ByState[E.Attack3State]),
        };

        // A melee blow is shown coming: each attack starts in its wind-up state (the blow drawn back,
        // held for the enemy's wind-up time through the speed parameter), then strikes from the top
        // of its swing. Shooters fire at once.
        var entries = attacks;
        if (style != EnemyStyle.Soldier)
        {
            entries = new AnimatorState[3];
            for (int n = 0; n < 3; n++)
            {
                var w = b.AddState(E.WindUpStates[n], k.ByState[E.WindUpStates[n]]);
                w.SpeedParameter = E.WindUpSpeed;
                // The wind-up has no condition on its way out: once begun, it leads to the strike
                // even if AttackEnter goes off meanwhile. The offset skips the part of the attack
                // clip that draws the blow back, which the wind-up has already shown; for the
                // boss's 1.035 s punch that is the first 0.31 s.
                w.AddTransition(attacks[n]).Exit(1f).Fade(0.06f).Offset = StrikeOffset;
                entries[n] = w;
            }
        }

        foreach (var from in new[] { idle, walk, hit })
        {
            for (int n = 0; n < 3; n++)
            {
                // Conditions on one transition must hold together, so "trigger or bool" takes two
                // transitions per attack. AttackNumber counts from 1 and the array from 0. The
                // wind-up states are not among the sources, so a new request does not restart a
                // blow being drawn back.
                from.AddTransition(entries[n]).If(E.Attack).When(E.AttackNumber, AnimatorConditionMode.Equals, n + 1).Fade(0.12f);
                from.AddTransition(entries[n]).If(E.AttackEnter).When(E.AttackNumber, AnimatorConditionMode.Equals, n + 1).Fade(0.12f);
            }
        }

        foreach (var a in attacks)
        {
            for (int n = 0; n < 3; n++)
            {
                // Chained attacks are added ahead of the return to Idle: both come due at 0.95,
                // and the return has no condition to hold it back. Going through entries gives a
                // melee enemy a fresh wind-up for each chained blow.
                a.AddTransition(entries[n]).Exit(0.95f).If(E.AttackEnter).When(E.AttackNumber, AnimatorConditionMode.Equals, n + 1).Fade(0.1f);
            }

            a.AddTransition(idle).Exit(0.95f).Fade(0.2f);
        }

        hit.AddTransition(idle).Exit(1f).Fade(0.15f);
        special.AddTransition(idle).Exit(1f).Fade(0.25f);
        return c;
    }

    /// <summary>Where an attack clip starts after its wind-up (a share of the clip): at the top of its swing, so the blow follows at once.</summary>
    public const float StrikeOffset = 0.3f;

    private static Set Get(EnemyStyle style)
    {
        // The lock covers the build too, so two threads asking for a new style get one shared Set.
        // If Build throws, nothing is stored and the next call tries again.
        lock (Sets)
        {
            if (!Sets.TryGetValue(style, out var s))
            {
                s = Build(style);
                Sets[style] = s;
            }

            return s;
        }
    }

    private static Set Build(EnemyStyle style)
    {
        bool heavy = style != EnemyStyle.Soldier;
        bool rifle = style == EnemyStyle.Soldier;
        string pre = style + ".";
        var s = new Set();

        s.ByState[E.IdleState] = Sample(pre + E.IdleState, heavy ? 2.6f : 3f, true, 12, p =>
        {
            var h = rifle ? RiflePose(0.3f * Sin(p)) : Guard(p);
            h.HipsOffset += new Vector3(0, 0.01f * Sin(p), 0);
            return h;
        });

        // Cycle lengths match the strides to the speeds the enemies chase at (brute 3 m/s, boss
        // 2.2 m/s, soldier 2.6 m/s at their sizes), so the feet do not slide.
        float cycle = style switch { EnemyStyle.Brute => 0.75f, EnemyStyle.Boss => 1.2f, _ => 0.66f };
        // Stride and cycle set the foot speed together, so a change of chase speed means retuning
        // them. At the speeds above, one cycle covers 2.25 m for the brute, 2.64 m for the boss
        // and about 1.72 m for the soldier.
        float stride = style == EnemyStyle.Boss ? 26 : 30;
        s.ByState[E.WalkState] = Sample(pre + E.WalkState, cycle, true, 16, p =>
        {
            var h = Gait(p, stride, 55, heavy ? 0.5f : 0.6f, heavy ? 60 : 20, heavy ? 0.05f : 0.04f, heavy ? 10 : 6);
            if (heavy)
            {
                h.UpperArmL += new Vector3(10, 0, -10);
                h.UpperArmR += new Vector3(10, 0, 10);
                h.Hips += new Vector3(0, 0, 4 * Sin(p));
            }

            if (rifle)
            {
                // The legs and the forward lean stay with the gait, while the arms, chest, spine
                // twist, neck and head come from the still rifle pose. The rifle thus stays on aim
                // and does not swing with the steps.
                var r = RiflePose(0);
                CopyArms(r, h);
                h.Spine = new Vector3(h.Spine.X, r.Spine.Y, 0);
                h.Neck = r.Neck;
                h.Head = r.Head;
            }

            return h;
        });

        // Starts and ends in the stance, so the fade back to Idle has little to cover. The flinch
        // peaks at a quarter of the clip, 0.125 s in.
        s.ByState[E.HitState] = Poses(pre + E.HitState, 0.5f, false,
            (0f, Stance(rifle)),
            (0.25f, Flinch(rifle)),
            (1f, Stance(rifle)));

        // Opens in the flinch, as if struck. The last two poses are the same, so the body lies
        // still from 0.975 s on.
        s.ByState[E.DeadState] = Poses(pre + E.DeadState, 1.3f, false,
            (0f, Flinch(rifle)),
            (0.35f, Falling(0.5f)),
            (0.75f, Falling(1f)),
            (1f, Falling(1f)));

        var special = Sample(pre + E.SpecialState, 2.4f, false, 24, p =>
        {
            // Lean in and hold both hands forward while the fire throw runs.
            float hold = Ramp(p, 0.05f, 0.18f) * (1 - Ramp(p, 0.88f, 1f));
            // Everything is scaled by hold, so the clip leaves the stance and returns to it. For
            // the spine, a negative X leans forward and a positive one back.
            var h = Stance(rifle);
            h.Spine += new Vector3(-14 * hold, 6 * Sin(p * 3) * hold, 0);
            h.UpperArmL = Vector3.Lerp(h.UpperArmL, new Vector3(80, -12, 0), hold);
            h.UpperArmR = Vector3.Lerp(h.UpperArmR, new Vector3(80, 12, 0), hold);
            h.LowerArmL = Vector3.Lerp(h.LowerArmL, new Vector3(10, 0, 0), hold);
            h.LowerArmR = Vector3.Lerp(h.LowerArmR, new Vector3(10, 0, 0), hold);
            h.HandL = new Vector3(-50 * hold, 0, 0);
            h.HandR = new Vector3(-50 * hold, 0, 0);
            h.UpperLegL += new Vector3(18 * hold, 0, 0);
            h.LowerLegL += new Vector3(-18 * hold, 0, 0);
            h.UpperLegR += new Vector3(-12 * hold, 0, 0);
            h.HipsOffset += new Vector3(0, -0.05f * hold, 0);
            return h;
        });
        // The fire starts at 0.36 s, when the arms are nearly up, and stops at 2.11 s, just as
        // hold begins to fall. Keep 0.88 equal to the start of that fall, or the flames run on
        // while the arms drop.
        special.AddEvent(0.15f, "StartFireThrow").AddEvent(0.88f, "StopFireThrow");
        s.ByState[E.SpecialState] = special;

        if (rifle)
        {
            // In the rifle attacks each recoil begins at the share where its bullet event fires,
            // so a shot moved in time needs both numbers changed.
            s.ByState[E.Attack1State] = Sample(pre + E.Attack1State, 0.9f, false, 18, p => RiflePose(0, Bump(p, 0.3f, 0.45f)));
            s.ByState[E.Attack1State].AddEvent(0.3f, "InstantiateBullet");
            s.ByState[E.Attack2State] = Sample(pre + E.Attack2State, 1.0f, false, 20, p => RiflePose(0, Bump(p, 0.25f, 0.38f) + Bump(p, 0.6f, 0.73f)));
            s.ByState[E.Attack2State].AddEvent(0.25f, "InstantiateBullet").AddEvent(0.6f, "InstantiateBullet1");
            s.ByState[E.Attack3State] = Sample(pre + E.Attack3State, 1.1f, false, 22, p => RiflePose(0.5f, Bump(p, 0.2f, 0.3f) + Bump(p, 0.4f, 0.5f) + Bump(p, 0.6f, 0.7f)));
            s.ByState[E.Attack3State].AddEvent(0.2f, "InstantiateBullet").AddEvent(0.4f, "InstantiateBullet1").AddEvent(0.6f, "InstantiateBullet");
        }
        else
        {
            float slow = style == EnemyStyle.Boss ? 1.15f : 1f;
            s.ByState[E.Attack1State] = Sample(pre + E.Attack1State, 0.9f * slow, false, 18, p => Punch(p, right: true));
            s.ByState[E.Attack2State] = Sample(pre + E.Attack2State, 0.9f * slow, false, 18, p => Punch(p, right: false));
            s.ByState[E.Attack3State] = Sample(pre + E.Attack3State, 1.1f * slow, false, 22, Kick);

            // One second each, played at 1 / wind-up: the blow drawn back over the first third, then held, trembling.
            s.ByState[E.WindUp1State] = Sample(pre + E.WindUp1State, 1f, false, 16, p => Cocked(p, PunchWind(right: true)));
            s.ByState[E.WindUp2State] = Sample(pre + E.WindUp2State, 1f, false, 16, p => Cocked(p, PunchWind(right: false)));
            s.ByState[E.WindUp3State] = Sample(pre + E.WindUp3State, 1f, false, 16, p => Cocked(p, KickWind()));
        }

        return s;
    }

    /// <summary>
    /// Phase 0 is a fixed pose, which gives the one-shot clips the same start and end.
    /// </summary>
    private static HumanPose Stance(bool rifle) => rifle ? RiflePose(0) : Guard(0);

    private static HumanPose Guard(float p)
    {
        var h = HumanPose.Stand();
        h.Spine = new Vector3(-6 + Sin(p), 0, 0);
        h.Head = new Vector3(6, 0, 0);
        h.UpperArmL = new Vector3(35, -10, -12);
        h.UpperArmR = new Vector3(35, 10, 12);
        h.LowerArmL = new Vector3(85 + (3 * Sin(p)), 0, 0);
        h.LowerArmR = new Vector3(85 - (3 * Sin(p)), 0, 0);
        // The leg angles add up to a level sole: 12 - 18 + 6 = 0 on the left and -6 - 10 + 16 = 0
        // on the right. Kick repeats these numbers as its base.
        h.UpperLegL = new Vector3(12, 0, -5);
        h.UpperLegR = new Vector3(-6, 0, 5);
        h.LowerLegL = new Vector3(-18, 0, 0);
        h.LowerLegR = new Vector3(-10, 0, 0);
        h.FootL = new Vector3(6, 0, 0);
        h.FootR = new Vector3(16, 0, 0);
        h.HipsOffset = new Vector3(0, -0.05f, 0);
        return h;
    }

    private static HumanPose RiflePose(float sway, float recoil = 0)
    {
        // The upper body comes from the robot's aim pose; the legs and hips are then overwritten
        // in place. FootL is not set here and keeps the value AimPose gave it.
        var h = RobotAnimation.AimPose(sway, recoil);
        h.UpperLegL = new Vector3(8, 0, -4);
        h.UpperLegR = new Vector3(-8, 0, 4);
        h.LowerLegL = new Vector3(-10, 0, 0);
        h.LowerLegR = new Vector3(-6, 0, 0);
        h.FootR = new Vector3(10, 0, 0);
        h.HipsOffset = new Vector3(0, -0.03f, 0);
        return h;
    }

    private static void CopyArms(HumanPose from, HumanPose to)
    {
        to.UpperArmL = from.UpperArmL;
        to.LowerArmL = from.LowerArmL;
        to.HandL = from.HandL;
        to.UpperArmR = from.UpperArmR;
        to.LowerArmR = from.LowerArmR;
        to.HandR = from.HandR;
        to.Chest = from.Chest;
    }

    private static HumanPose Flinch(bool rifle)
    {
        // Added on top of the stance, so one set of offsets serves both fists and rifle. From the
        // guard, the spine goes from -6, leaning forward, to 10, leaning back.
        var h = Stance(rifle);
        h.Spine += new Vector3(16, 8, 0);
        h.Chest += new Vector3(8, 0, 0);
        h.Head += new Vector3(18, -10, 0);
        h.HipsOffset += new Vector3(0, -0.04f, 0.06f);
        h.UpperArmL += new Vector3(-20, 0, -15);
        h.UpperArmR += new Vector3(-20, 0, 15);
        return h;
    }

    // Falls backwards: the hips drop and tip, the body ends lying on its back.
    private static HumanPose Falling(float f)
    {
        var h = HumanPose.Stand();
        // The angles grow in proportion to f: at 0.5 the hips are 0.39 down and tipped by 42, at 1
        // they are 0.78 down and tipped by 84.
        h.HipsOffset = new Vector3(0, -0.78f * f, 0.4f * f);
        h.Hips = new Vector3(84 * f, 10 * f, 0);
        h.Spine = new Vector3(4 * f, 0, 0);
        h.Head = new Vector3(-12 * f, 25 * f, 0);
        h.UpperArmL = new Vector3(-10 * f, 0, -70 * f);
        h.UpperArmR = new Vector3(-5 * f, 0, 80 * f);
        h.LowerArmL = new Vector3(25 * f, 0, 0);
        h.LowerArmR = new Vector3(10 * f, 0, 0);
        h.UpperLegL = new Vector3(-4 * f, 0, -12 * f);
        h.UpperLegR = new Vector3(8 * f, 0, 6 * f);
        h.LowerLegL = new Vector3(-25 * f, 0, 0);
        h.LowerLegR = new Vector3(-8 * f, 0, 0);
        h.FootL = new Vector3(-30 * f, 0, 0);
        h.FootR = new Vector3(-40 * f, 0, 0);
        return h;
    }

    private static HumanPose Punch(float p, bool right)
    {
        var h = Guard(0);
        // The strike starts at 0.35, before the draw-back window closes at 0.4, so one flows into
        // the other. It is held out from 0.5 to 0.65 and is back in the guard at 1. StrikeOffset,
        // 0.3, has to stay below 0.35 or the start of the blow is cut off.
        float wind = Bump(p, 0, 0.4f);
        float strike = Ramp(p, 0.35f, 0.5f) * (1 - Ramp(p, 0.65f, 1f));
        float side = right ? 1 : -1;
        // The constants 35, 10, 12 and 85 are Guard's arm angles and must match them, or the clip
        // jumps at its ends. At full strike the upper arm is at 90 and the elbow at 10, an almost
        // straight arm.
        var arm = new Vector3(35 - (25 * wind) + (55 * strike), (10 * side) - (25 * side * strike), 12 * side);
        var fore = new Vector3(85 + (15 * wind) - (75 * strike), 0, 0);
        if (right)
        {
            h.UpperArmR = arm;
            h.LowerArmR = fore;
        }
        else
        {
            h.UpperArmL = new Vector3(arm.X, arm.Y, -12);
            h.LowerArmL = fore;
        }

        h.Spine += new Vector3(-8 * strike, (-20 * wind * side) + (30 * strike * side), 0);
        h.Chest += new Vector3(0, 10 * strike * side, 0);
        // The leg push is not mirrored by side, since Guard stands with the left leg forward for
        // either fist.
        h.UpperLegL += new Vector3(10 * strike, 0, 0);
        h.LowerLegR += new Vector3(-10 * strike, 0, 0);
        h.HipsOffset += new Vector3(0, -0.03f * strike, -0.08f * strike);
        return h;
    }

    // A wind-up: from the guard into the drawn-back pose over the first third, held with a tremble.
    private static HumanPose Cocked(float p, HumanPose drawn)
    {
        var guard = Guard(0);
        float t = Ramp(p, 0f, 0.33f);
        var h = HumanPose.Lerp(guard, drawn, t);
        // Scaled by t, the tremble grows in with the draw-back and stays within 1.5 degrees. The
        // head gets the opposite turn, which keeps it steady over the shaking spine.
        float shake = t * 1.5f * MathF.Sin(p * 2f * MathF.PI * 9f);
        h.Spine += new Vector3(shake, 0, 0);
        h.Head += new Vector3(-shake, 0, 0);
        return h;
    }

    // The punch at the top of its swing, drawn back further and leaning away, so it reads from afar.
    private static HumanPose PunchWind(bool right)
    {
        // 0.25 lies inside the draw-back and before the strike opens at 0.35, so this brings the
        // legs and the body twist of a pure wind-up. The punching arm is then replaced outright
        // and the rest is added to.
        var h = Punch(0.25f, right);
        float side = right ? 1 : -1;
        var arm = new Vector3(-10, 40 * side, 70 * side);
        var fore = new Vector3(120, 0, 0);
        if (right)
        {
            h.UpperArmR = arm;
            h.LowerArmR = fore;
        }
        else
        {
            h.UpperArmL = arm;
            h.LowerArmL = fore;
        }

        h.Spine += new Vector3(8, -34 * side, 0);
        h.Chest += new Vector3(0, -12 * side, 0);
        h.Head += new Vector3(-6, 28 * side, 0);
        h.UpperLegL += new Vector3(6, 0, 0);
        h.LowerLegL += new Vector3(-14, 0, 0);
        h.HipsOffset += new Vector3(0, -0.07f, 0.06f);
        return h;
    }

    // The kick chambered high, the body leaning back on the standing leg.
    private static HumanPose KickWind()
    {
        // At 0.36 the knee is fully chambered and the snap has barely begun. The thigh stands at
        // about 70, and the next line lifts it to about 82.
        var h = Kick(0.36f);
        h.UpperLegR += new Vector3(12, 0, 0);
        h.Spine += new Vector3(10, 0, 0);
        h.UpperArmL += new Vector3(-20, 0, -30);
        h.UpperArmR += new Vector3(-20, 0, 30);
        h.HipsOffset += new Vector3(0, -0.03f, 0.05f);
        return h;
    }

    // Front kick with the right foot: chamber the knee, snap the leg out, bring it back.
    private static HumanPose Kick(float p)
    {
        var h = Guard(0);
        // The snap runs inside the chamber: out from 0.35 to 0.45, folded back by 0.7, and only
        // then does the knee come down, by 0.95. That is also the exit time of the attack states,
        // so the kick is back in the guard when it is left.
        float chamber = Ramp(p, 0.05f, 0.35f) * (1 - Ramp(p, 0.7f, 0.95f));
        float snap = Ramp(p, 0.35f, 0.45f) * (1 - Ramp(p, 0.55f, 0.7f));
        // With chamber and snap at 1 the thigh is at 82 and the knee at -5, an almost straight
        // leg. With both at 0 this is Guard's right leg.
        h.UpperLegR = new Vector3(-6 + (76 * chamber) + (12 * snap), 0, 5);
        h.LowerLegR = new Vector3(-10 - (85 * chamber) + (90 * snap), 0, 0);
        h.FootR = new Vector3(16 + (20 * snap), 0, 0);
        h.UpperLegL = new Vector3(12 - (8 * chamber), 0, -5);
        h.LowerLegL = new Vector3(-18 - (12 * chamber), 0, 0);
        h.Spine += new Vector3(14 * chamber, 0, 0);
        h.Head += new Vector3(-8 * chamber, 0, 0);
        h.HipsOffset += new Vector3(0, -0.04f * chamber, 0.06f * snap);
        h.UpperArmL += new Vector3(-10 * snap, 0, -20 * snap);
        h.UpperArmR += new Vector3(-25 * snap, 0, 25 * snap);
        return h;
    }

    private sealed class Set
    {
        public readonly Dictionary<string, AnimationClip> ByState = new(StringComparer.Ordinal);
    }
}
