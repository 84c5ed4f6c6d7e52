/*
 * Poses three procedural clips for a person and wires them into an animator controller. The clips
 * are sampled together on first use and then shared, while each call to CreateController returns a
 * new controller over them. Two bools drive its states, so game code only sets flags and the
 * transitions do the rest.
 */
using System.Numerics;
using Vorn.Engine.Animation;
using static Vorn.Game.Content.Clips.ClipAuthoring;
using P = Vorn.Game.Player.PersonAnimator;

namespace Vorn.Game.Content.Clips;

/// <summary>People to rescue: "Idle" (looking around), "Walk" (bool "Walking") and "Wave" (bool "Waving", calling for help).</summary>
public static class PersonAnimation
{
    /// <summary>
    /// Lazy runs Build once, on the first read of Value; reading any one clip builds all three.
    /// </summary>
    private static readonly Lazy<(AnimationClip Idle, AnimationClip Walk, AnimationClip Wave)> Clips = new(Build);

    public static AnimationClip Idle => Clips.Value.Idle;

    public static AnimationClip Walk => Clips.Value.Walk;

    public static AnimationClip Wave => Clips.Value.Wave;

    public static AnimatorController CreateController()
    {
        var (idleClip, walkClip, waveClip) = Clips.Value;
        var c = new AnimatorController("Person").SetSizeReference("Hips", 0.98f).AddBool(P.Walking).AddBool(P.Waving);
        var b = c.AddLayer("Base Layer");
        var idle = b.AddState(P.IdleState, idleClip);
        var walk = b.AddState(P.WalkState, walkClip);
        var wave = b.AddState(P.WaveState, waveClip);
        idle.AddTransition(walk).If(P.Walking).Fade(0.2f);
        wave.AddTransition(walk).If(P.Walking).Fade(0.2f);
        // Walk has no direct way to wave: if Walking clears while Waving is set, the person passes
        // through idle first.
        walk.AddTransition(idle).IfNot(P.Walking).Fade(0.25f);
        idle.AddTransition(wave).If(P.Waving).Fade(0.25f);
        wave.AddTransition(idle).IfNot(P.Waving).Fade(0.25f);
        return c;
    }

    private static (AnimationClip, AnimationClip, AnimationClip) Build()
    {
        var idle = Sample("Person.Idle", 4f, true, 16, p =>
        {
            var h = HumanPose.Stand();
            // The two windows don't overlap, so the head turns one way, recentres by 0.45, then
            // turns the other way from 0.55.
            h.Head = new Vector3(3 * Sin(p), 35 * Bump(p, 0.1f, 0.45f) - (35 * Bump(p, 0.55f, 0.9f)), 0);
            h.Spine = new Vector3(1.5f * Sin(p * 2), 0, 0);
            h.HipsOffset = new Vector3(0, 0.006f * Sin(p * 2), 0);
            h.UpperLegL = new Vector3(0, 0, -3);
            h.UpperLegR = new Vector3(0, 0, 3);
            return h;
        });
        var walk = Sample("Person.Walk", 1.05f, true, 16, p => Gait(p, 24, 34, 0.8f, 12, 0.025f, 2));
        walk.SetSteadyRootMotion(new Vector3(0, 0, -1.3f));
        var wave = Sample("Person.Wave", 1.2f, true, 12, p =>
        {
            var h = HumanPose.Stand();
            float w = Sin(p * 2);
            h.UpperArmR = new Vector3(10, 0, 150 + (12 * w));
            h.LowerArmR = new Vector3(0, 0, 20 * w);
            // Adding the same 12 * w to 150 and -150 swings both arms to the same side instead of
            // mirroring them.
            h.UpperArmL = new Vector3(10, 0, -150 + (12 * w));
            h.LowerArmL = new Vector3(0, 0, 20 * w);
            h.Head = new Vector3(-12, 0, 0);
            // Max drops the negative half of the sine, so the hips hop up but never sink below
            // standing height.
            h.HipsOffset = new Vector3(0, 0.04f * MathF.Max(0, Sin(p)), 0);
            return h;
        });
        return (idle, walk, wave);
    }
}
