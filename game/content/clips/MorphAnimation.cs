/*
 * Drives the model that turns the robot into the elephant and back. Two held clips and two morph
 * clips are built once and shared by the controllers. Morph samples the shares of both forms, the
 * core's size and the spin over time, and Key writes them to the three form joints. The clips meet
 * in matching poses at their ends, which is what lets the transitions do without a fade.
 */
using System.Numerics;
using Vorn.Engine.Animation;
using static Vorn.Game.Content.Clips.ClipAuthoring;
using M = Vorn.Game.Player.MorphAnimator;

namespace Vorn.Game.Content.Clips;

/// <summary>
/// The transformation model's controller: from "Robot", the bool "ToElephant" plays the 5 s
/// robot-to-elephant morph and holds the elephant; "ToRobot" plays the way back (also from
/// "Robot", the state the model starts in each time it is switched on).
/// </summary>
public static class MorphAnimation
{
    public const float Duration = 5f;

    private static readonly Lazy<(AnimationClip Robot, AnimationClip ToElephant, AnimationClip Elephant, AnimationClip ToRobot)> Clips = new(Build);

    public static AnimationClip RobotToElephant => Clips.Value.ToElephant;

    public static AnimationClip ElephantToRobot => Clips.Value.ToRobot;

    public static AnimatorController CreateController()
    {
        var k = Clips.Value;
        var c = new AnimatorController("Morph").AddBool(M.ToElephant).AddBool(M.ToRobot);
        var b = c.AddLayer("Base Layer");
        var robot = b.AddState(M.RobotState, k.Robot);
        var toElephant = b.AddState(M.ToElephantState, k.ToElephant);
        var elephant = b.AddState(M.ElephantState, k.Elephant);
        var toRobot = b.AddState(M.ToRobotState, k.ToRobot);
        // A second robot state on the same clip, without a way into the robot morph: if ToRobot is
        // still on after the change back, the morph does not play again.
        var robotDone = b.AddState(M.RobotAgainState, k.Robot);
        // Each way asks for the other bool to be off, so with both on the model stays in "Robot".
        robot.AddTransition(toElephant).If(M.ToElephant).IfNot(M.ToRobot).Fade(0);
        robot.AddTransition(toRobot).If(M.ToRobot).IfNot(M.ToElephant).Fade(0);
        toElephant.AddTransition(elephant).Exit(1f).Fade(0);
        elephant.AddTransition(toRobot).If(M.ToRobot).Fade(0);
        toRobot.AddTransition(robotDone).Exit(1f).Fade(0);
        robotDone.AddTransition(toElephant).If(M.ToElephant).IfNot(M.ToRobot).Fade(0);
        return c;
    }

    private static (AnimationClip, AnimationClip, AnimationClip, AnimationClip) Build()
    {
        var robot = Hold("Morph.Robot", 1f);
        var elephant = Hold("Morph.Elephant", 0f);
        var toElephant = Morph("Morph.RobotToElephant", false);
        var toRobot = Morph("Morph.ElephantToRobot", true);
        // The tuple is matched by position and its four items share one type, so a swapped order
        // would compile and play the wrong clips.
        return (robot, toElephant, elephant, toRobot);
    }

    private static AnimationClip Hold(string name, float robot)
    {
        var c = new AnimationClip(name, 2f, true);
        Key(c, 0, robot, 1 - robot, 0.4f, 0);
        Key(c, 1, robot, 1 - robot, 0.45f, 180);
        return c;
    }

    // s = share of the robot form (1 robot … 0 elephant) along the morph.
    private static AnimationClip Morph(string name, bool reverse)
    {
        var c = new AnimationClip(name, Duration, false);
        const int keys = 40;
        for (int i = 0; i <= keys; i++)
        {
            float p = i / (float)keys;
            // The forms follow q and the core and spin follow p, so the way back spins in the same
            // direction. The robot's shrinking at q 0.3 to 0.55 overlaps the elephant's growth at
            // 0.45 to 0.8; in reverse the robot grows from p 0.45 to 0.7.
            float q = reverse ? 1 - p : p;
            float robot = 1 - Ramp(q, 0.3f, 0.55f);
            float elephant = Ramp(q, 0.45f, 0.8f);
            float core = 0.4f + (2.6f * Bump(p, 0.1f, 0.9f)) + (0.6f * Bump(p, 0.4f, 0.6f) * Sin(p * 12));
            // 720 is two full turns, so the core ends facing as it began and meets the held clip
            // without a jump.
            float spin = 720 * Ramp(p, 0.1f, 0.9f);
            Key(c, p * Duration, robot, elephant, core, spin);

            // The robot crouches and gathers before it folds away.
            float g = Bump(q, 0.05f, 0.5f);
            var h = HumanPose.Stand();
            h.HipsOffset = new Vector3(0, -0.3f * g, 0);
            h.UpperLegL = new Vector3(50 * g, 0, -5);
            h.UpperLegR = new Vector3(50 * g, 0, 5);
            h.LowerLegL = new Vector3(-90 * g, 0, 0);
            h.LowerLegR = new Vector3(-90 * g, 0, 0);
            // 50 - 90 + 40 = 0, so the soles stay level through the crouch.
            h.FootL = new Vector3(40 * g, 0, 0);
            h.FootR = new Vector3(40 * g, 0, 0);
            h.UpperArmL = new Vector3(-20 * g, 0, -7 - (90 * g));
            h.UpperArmR = new Vector3(-20 * g, 0, 7 + (90 * g));
            h.Spine = new Vector3(-20 * g, 0, 0);
            h.Key(c, p * Duration);
        }

        foreach (var curve in c.Curves)
        {
            curve.Interpolation = KeyInterpolation.Linear;
        }

        return c;
    }

    private static void Key(AnimationClip c, float t, float robot, float elephant, float core, float spin)
    {
        // The lower limits keep a hidden form tiny but above zero scale. The factor (1 - robot)
        // holds a fully shown form still and lets it whirl as it shrinks; the elephant does the
        // same at half the spin.
        c.Joint("RobotForm").Scale(t, Math.Max(0.02f, robot)).Rot(t, 0, spin * (1 - robot), 0);
        c.Joint("ElephantForm").Scale(t, Math.Max(0.05f, elephant)).Rot(t, 0, spin * 0.5f * (1 - elephant), 0);
        c.Joint("MorphCore").Scale(t, core).Rot(t, 0, spin, 0);
    }
}
