/*
 * Plays a full round trip from robot to elephant and back in level 1, driven by one timed script.
 * Probe records which forms, cameras and panels are on and where both forms stand, and the test
 * compares the snapshots once the run has ended. The central rule is the hand-over: the form that
 * comes out must take the position and facing of the one that went in, and the gameplay controller
 * must then point at it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Elephant;

/// <summary>Form switching played through the HUD's switch buttons and the bound keys.</summary>
public sealed class FormSwitchTests : ScriptedPlay
{
    /// <summary>
    /// PlayerMain is null when there is no tagged controller or it holds no player, and CameraOn is
    /// null when there is no main camera.
    /// </summary>
    private sealed record Look(
        bool Robot, bool Elephant, bool Morph, bool ActionCam, bool MainCam, bool RobotUi, bool ElephantUi,
        Vector3 RobotAt, Quaternion RobotFacing, Vector3 ElephantAt, Quaternion ElephantFacing, string? PlayerMain, string? CameraOn);

    private static Look Probe()
    {
        // The forms are reached through the manager's arrays, not by searching the scene, so the
        // one that is switched off can still be read.
        var forms = SceneObject.FindFirstObjectOfType<TransformManager>()!;
        var robot = forms.robots[forms.activePalyerIndex];
        var elephant = forms.elephants[forms.activePalyerIndex];
        var t = forms.transformation!;
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        return new Look(
            robot.ActiveSelf, elephant.ActiveSelf, t.TransformAnimation[forms.activePalyerIndex].ActiveSelf,
            t.ActionCam!.ActiveSelf, t.MainCamera!.ActiveSelf, forms.RobotUI!.ActiveSelf, forms.ElephantUI!.ActiveSelf,
            robot.Transform.Position, robot.Transform.Rotation, elephant.Transform.Position, elephant.Transform.Rotation,
            controller?.PlayerMain?.Name, Camera.Main?.Name);
    }

    /// <summary>
    /// Angle between two rotations, from the dot product of their unit quaternions, which is the
    /// cosine of half the angle. A dot of about 0.966 is cos 15, so the result is 30 degrees.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b)
    {
        // A quaternion and its negation describe the same rotation, so the sign is dropped;
        // otherwise equal facings could read as 360 degrees apart.
        float d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        // Rounding can push the dot slightly above 1, where Acos returns NaN, hence the clamp.
        return 2f * MathF.Acos(Math.Clamp(d, 0f, 1f)) * (180f / MathF.PI);
    }

    [Fact]
    public void LevelOne_RobotToElephantToRobot_EachFormStandsWhereTheOtherStood()
    {
        // The stick first moves the robot off its starting pose, so a match later has to come from
        // the hand-over. The morph starts at 2.1 s, and the click at 3.1 s and the T key at 3.2 s
        // both fall inside it.
        const string script = """
            0.5  click OkButton
            0.8  axis "Joystick Move X" 0.6
            1.6  axis "Joystick Move X" 0
            2.0  log probe robot
            2.1  click ToElephant
            3.0  log probe morph
            3.1  click ToElephant
            3.2  key tap T
            7.25 log probe gap
            7.6  log probe elephant
            7.7  axis "Joystick Move Y" 1
            8.7  axis "Joystick Move Y" 0
            8.7  axis "Joystick Move X" 1
            9.7  axis "Joystick Move X" 0
            10.0 log probe walked
            10.1 click ToRobot
            15.5 log probe back
            15.6 quit
            """;
        var p = Play(script, Probe, "--scene", "GamePlay", "--level", "1");

        var robot = p["robot"];
        Assert.True(robot.Robot && !robot.Elephant && robot.RobotUi && !robot.ElephantUi);

        // During the morph: both forms off, the morph model seen through the action camera, the robot's panel still up.
        var morph = p["morph"];
        Assert.False(morph.Robot);
        Assert.False(morph.Elephant);
        Assert.True(morph.Morph);
        Assert.True(morph.ActionCam);
        Assert.False(morph.MainCam);
        Assert.Equal("ActionCamera", morph.CameraOn);
        Assert.True(morph.RobotUi);

        // A second switch while the morph plays is ignored, from the button and from the key.
        Assert.Equal(2, Log.Count("A form switch is already playing; the second switch is ignored."));

        // The short gap on the way to the elephant: it is out, no camera is on yet.
        var gap = p["gap"];
        Assert.True(gap.Elephant);
        Assert.False(gap.ActionCam || gap.MainCam);

        var elephant = p["elephant"];
        Assert.True(elephant.Elephant && !elephant.Robot && !elephant.Morph && elephant.MainCam && elephant.ElephantUi && !elephant.RobotUi);
        // The robot's pose comes from the probe at 2.0 s, just before the switch, and the
        // elephant's from 7.6 s, before the stick moves it.
        Assert.True(Vector3.Distance(robot.RobotAt, elephant.ElephantAt) < 0.05f, $"robot stood at {robot.RobotAt}, elephant at {elephant.ElephantAt}");
        Assert.True(Degrees(robot.RobotFacing, elephant.ElephantFacing) < 1f);
        Assert.StartsWith("Elephant", elephant.PlayerMain);

        // Tank steering: a second of full stick forward walks 5 m, a second of full right turns 30 degrees.
        var walked = p["walked"];
        Assert.InRange(Vector3.Distance(elephant.ElephantAt, walked.ElephantAt), 4.5f, 5.5f);
        Assert.InRange(Degrees(elephant.ElephantFacing, walked.ElephantFacing), 26f, 34f);

        var back = p["back"];
        Assert.True(back.Robot && !back.Elephant && back.MainCam && back.RobotUi && !back.ElephantUi && !back.Morph);
        // The elephant walked and turned in between, so the robot must return to the new pose and
        // not to the one it left.
        Assert.True(Vector3.Distance(walked.ElephantAt, back.RobotAt) < 0.1f, $"elephant stood at {walked.ElephantAt}, robot at {back.RobotAt}");
        Assert.True(Degrees(walked.ElephantFacing, back.RobotFacing) < 1f);
        Assert.StartsWith("Robot", back.PlayerMain);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }
}
