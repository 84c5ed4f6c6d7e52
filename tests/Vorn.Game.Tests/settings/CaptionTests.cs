/*
 * Plays the first levels with captions switched on or off and reads what the caption board shows.
 * LevelOneUpToTheBrute starts level one and completes objectives until a brute appears;
 * CaptionsWhileTheBruteWindsUp then holds the robot beside it at a chosen angle until a blow is
 * wound up. The remaining tests cover a caption without a direction, its expiry, and the warning
 * in the last seconds of the clock. The option is applied before the level is loaded in each test.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Settings;

/// <summary>Captions: the sounds that tell something are written on screen with their direction, when the player asked for them.</summary>
public sealed class CaptionTests : GameplayFixture
{
    private (Vorn_GameController Controller, BaseBehaviour Brute) LevelOneUpToTheBrute()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        // Completes one objective at a time and stops as soon as a brute exists; the number of
        // objectives bounds the loop if none appears.
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<BaseBehaviour>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        Seconds(1f);
        return (c, SceneObject.FindFirstObjectOfType<BaseBehaviour>()!);
    }

    /// <summary>Puts the robot close enough to the brute for a blow, turned (with the view) <paramref name="viewDegrees"/> away from facing it.</summary>
    private static void StandBeside(SceneObject rig, BaseBehaviour brute, float viewDegrees)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        // The spot is 1.8 units in front of the brute, lifted by 0.1.
        var at = brute.Transform.Position + (brute.Transform.Forward * 1.8f) + new Vector3(0, 0.1f, 0);
        var toBrute = brute.Transform.Position - at;
        // Yaw 0 looks along -Z, hence the two minus signs. With the brute towards +X the first
        // part is -90, which faces it; adding 180 gives 90, which looks straight away from it.
        float yaw = (MathF.Atan2(-toBrute.X, -toBrute.Z) * (180f / MathF.PI)) + viewDegrees;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        rig.Transform.SetPositionAndRotation(at, facing);
        // The body gets the same pose as the transform so that the two agree, and its velocity is
        // cleared so that the robot does not drift off the spot.
        body.Position = at;
        body.Rotation = facing;
        body.Velocity = Vector3.Zero;
        // The camera has its own yaw, in degrees, and must turn along for the view to have the
        // wanted angle.
        SceneObject.FindWithTag("MainCamera")!.GetComponent<Vorn.Engine.Kits.CameraFollow>()!.Yaw = yaw;
    }

    private List<string> CaptionsWhileTheBruteWindsUp(bool captions, float sideDegrees)
    {
        var s = GameSettings.Current.Copy();
        s.Captions = captions;
        GameSettings.Apply(s);
        var (c, brute) = LevelOneUpToTheBrute();
        var tell = brute.GetComponent<WindUpTell>()!;
        var board = SceneObject.FindFirstObjectOfType<CaptionBoard>()!;
        var seen = new List<string>();
        // Aiming: the view is over the robot's shoulder, so a brute at its side is out of sight.
        Loop.GetSystem<Vorn.Engine.Kits.InputKitSystem>().TapScriptedButton(Vorn.Engine.Kits.InputKit.Zoom);
        // The robot is put back each frame because either of the two may move in between. The wait
        // ends at the first wind-up, or after 720 frames, 12 seconds at 60 frames a second.
        for (int frame = 0; frame < 60 * 12 && tell.Count == 0; frame++)
        {
            StandBeside(c.PlayerMain!, brute, sideDegrees);
            Frames(1);
        }

        Assert.True(tell.Count > 0, "the brute never wound up a blow");
        // Gives the caption two frames to reach the board before it is read.
        Frames(2);
        seen.AddRange(board.Showing);
        return seen;
    }

    /// <summary>
    /// A positive angle turns the robot to its left, so the brute ends up on its right. A null in
    /// the last column leaves open whether the brute is on screen.
    /// </summary>
    [Theory]
    [InlineData(180f, "\u2193 Brute winding up a blow, behind you", false)]
    [InlineData(120f, "\u2192 Brute winding up a blow, to the right", null)]
    [InlineData(-90f, "\u2190 Brute winding up a blow, to the left", false)]
    [InlineData(0f, "\u2191 Brute winding up a blow, ahead", true)]
    public void BrutesWindUp_IsCaptionedWithItsDirection_OnScreenOrNot(float view, string caption, bool? onScreen)
    {
        var seen = CaptionsWhileTheBruteWindsUp(true, view);

        Assert.Contains(caption, seen);
        var board = SceneObject.FindFirstObjectOfType<CaptionBoard>()!;
        Assert.True(board.Rows[0]!.ActiveInHierarchy);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        var cam = Loop.GetSystem<Vorn.Engine.Render.RenderSystem>().ActiveCamera!;
        // Aims at a point 1.2 above the brute's position. A Z above 0 means in front of the
        // camera; without that test a point behind it could pass as on screen.
        var screen = cam.WorldToScreenPoint(brute.Transform.Position + new Vector3(0, 1.2f, 0));
        // Behind or to the left of an aiming robot the brute is out of sight: the caption is all the player has.
        Assert.Equal(onScreen ?? (screen.Z > 0 && screen.X >= 0 && screen.X <= Host.Width && screen.Y >= 0 && screen.Y <= Host.Height), screen.Z > 0 && screen.X >= 0 && screen.X <= Host.Width && screen.Y >= 0 && screen.Y <= Host.Height);
    }

    [Fact]
    public void CaptionsOff_TheSameWindUpWritesNothing()
    {
        // The helper has already asserted that a blow was wound up, so an empty list means no
        // caption and not a missing event.
        var seen = CaptionsWhileTheBruteWindsUp(false, 180f);

        Assert.Empty(seen);
    }

    [Fact]
    public void Morph_IsCaptionedWithoutADirection_AndTheCaptionGoesAfterAFewSeconds()
    {
        var s = GameSettings.Current.Copy();
        s.Captions = true;
        GameSettings.Apply(s);
        LevelOneUpToTheBrute();
        var board = SceneObject.FindFirstObjectOfType<CaptionBoard>()!;

        Loop.GetSystem<Vorn.Engine.Kits.InputKitSystem>().TapScriptedButton(FormControls.TransformAction);
        Frames(3);
        Assert.Contains("Transforming", board.Showing);

        // Half a second beyond the board's own display time, so the test follows if that time is
        // changed.
        Seconds(board.ShowSeconds + 0.5f);
        Assert.DoesNotContain("Transforming", board.Showing);
    }

    [Fact]
    public void ClocksLastSeconds_AreCaptioned_WhileTheCountDownBeeps()
    {
        var s = GameSettings.Current.Copy();
        s.Captions = true;
        GameSettings.Apply(s);
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(2, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        var board = SceneObject.FindFirstObjectOfType<CaptionBoard>()!;
        var level = c.CurrentLevelData!;

        // Stops about 3 seconds before the count-down starts. With a limit of 100 and a count-down
        // of 10 it waits 87 seconds, and the next 5 lead to 92, 2 seconds into the beeping.
        Seconds(level.TimeLimit - Vorn_GameController.CountDownSeconds - 3f);
        Assert.DoesNotContain("Beep: time is running out", board.Showing);
        Seconds(5f);

        Assert.Contains("Beep: time is running out", board.Showing);
    }
}
