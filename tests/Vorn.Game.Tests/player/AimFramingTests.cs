/*
 * Measures in pixels where the robot, and a brute in front of it, are drawn once the player aims.
 * Each test builds camera, HUD and robot between BeginBuild and EndBuild, lets them settle, taps
 * the zoom button and waits for the view to arrive. ScreenBox then projects the mesh vertices, and
 * the resulting boxes are compared with thirds of the window's width. One test varies the window
 * and field of view, the other puts a wall on the robot's right and later removes it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

/// <summary>
/// The aiming view of the real robot rig, for windows of several shapes and fields of view: the
/// robot stays out of the centre third of the screen, and a brute standing 2 m in front of it at
/// the crosshair is never covered by it.
/// </summary>
public sealed class AimFramingTests : PlayerFixture
{
    public static TheoryData<int, int, float> Views => new()
    {
        { 1280, 720, 62f },
        { 1280, 720, 45f },
        { 1280, 720, 90f },
        { 1024, 768, 62f },
        { 800, 800, 62f },
        { 2560, 1080, 62f },
        { 2560, 1080, 80f },
        { 720, 1280, 62f },
        { 1920, 1080, 70f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void AimingView_KeepsTheCentreThirdClearOfTheRobot_AndABruteAtTwoMetresInSight(int width, int height, float fov)
    {
        Host.Width = width;
        Host.Height = height;
        Ground();
        Loop.BeginBuild();
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = fov;
        PlayerRigs.SetUpFollowCamera(camObject.AddComponent<CameraFollow>());
        // The rig is created with this HUD, so its groups, crosshair and bullet text must exist
        // first. Bare components are enough here.
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject("Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject("Aim").AddComponent<CanvasGroup>(),
            Crosshair = new SceneObject("Crosshair").AddComponent<Image>().Transform,
            BulletAmount = new SceneObject("Bullets").AddComponent<Text>(),
        };
        var robot = PlayerRigs.Create(0, hud);
        robot.Transform.Position = new Vector3(0f, 0.02f, 0f);
        Loop.EndBuild();
        Frames(10);

        Loop.GetSystem<InputKitSystem>().TapScriptedButton(InputKit.Zoom);
        Frames(30);
        Assert.True(aimNshoot.Aiming);
        // While aiming, the camera hangs under the robot's own anchor, so its position comes from
        // the rig.
        Assert.Same(robot.Transform.Find("CameraAnchor"), camObject.Transform.Parent);

        // A brute 2 m in front of the robot, on the view axis.
        var view = camObject.Transform;
        var ahead = view.Forward;
        ahead.Y = 0f;
        // Dropping Y shortens the vector whenever the view is pitched, so it is normalised again
        // to make the 2 m below true metres.
        ahead = Vector3.Normalize(ahead);
        var chest = robot.Transform.Find("Chest")!.Position;
        // The dot product is the depth, along the view, of a point 2 m ahead of the chest. Going
        // that far along the view axis gives the spot under the screen's centre: a depth of 5 m,
        // for example, yields the point 5 m straight ahead of the camera.
        var onAxis = view.Position + (view.Forward * Vector3.Dot(chest + (ahead * 2f) - view.Position, view.Forward));
        var brute = ModelKit.Brute();
        // Only X and Z are kept, so the brute stands on the ground however the view is pitched.
        brute.Transform.Position = new Vector3(onAxis.X, 0f, onAxis.Z);
        brute.Transform.Rotation = Transform.LookRotation(-ahead, Vector3.UnitY);
        Frames(1);

        var robotBox = ScreenBox(robot, camera, width, height);
        var bruteBox = ScreenBox(brute, camera, width, height);
        float third = width / 3f;
        // The robot must stay in the left third: up to x 426.7 in a window 1280 wide, and only 240
        // in one 720 wide.
        Assert.True(robotBox.MaxX <= third, $"robot reaches x {robotBox.MaxX:F0} of {width} (the centre third starts at {third:F0})");
        Assert.True(robotBox.MaxX < bruteBox.MinX, $"robot (to x {robotBox.MaxX:F0}) covers the brute (from x {bruteBox.MinX:F0})");
        Assert.True(bruteBox.MinX >= 0f && bruteBox.MaxX <= width, $"brute from x {bruteBox.MinX:F0} to {bruteBox.MaxX:F0} of {width}");
        // Height is not checked for the 45 degree view or the 720 by 1280 window. Those cases only
        // have to meet the horizontal limits.
        if (fov >= 60f && width >= height)
        {
            Assert.True(bruteBox.MinY >= 0f && bruteBox.MaxY <= height, $"brute from y {bruteBox.MinY:F0} to {bruteBox.MaxY:F0} of {height}");
        }
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.0f)]
    public void AimingWithAWallAtTheRightShoulder_LooksOverTheLeftOne_AndStillKeepsTheCentreClear(float gap)
    {
        Host.Width = 1280;
        Host.Height = 720;
        Ground();
        // The box is 0.5 m thick and centred 0.25 m beyond the gap, so its near face lies exactly
        // at x = gap: for 0.6 the centre is at 0.85 and the face at 0.6.
        StaticBox("Wall", new Vector3(gap + 0.25f, 3f, 0f), new Vector3(0.5f, 6f, 30f), GameLayers.Ground);
        Loop.BeginBuild();
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        PlayerRigs.SetUpFollowCamera(camObject.AddComponent<CameraFollow>());
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject("Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject("Aim").AddComponent<CanvasGroup>(),
            Crosshair = new SceneObject("Crosshair").AddComponent<Image>().Transform,
            BulletAmount = new SceneObject("Bullets").AddComponent<Text>(),
        };
        var robot = PlayerRigs.Create(0, hud);
        robot.Transform.Position = new Vector3(0f, 0.02f, 0f);
        Loop.EndBuild();
        Frames(10);
        Loop.GetSystem<InputKitSystem>().TapScriptedButton(InputKit.Zoom);
        Frames(40);
        Assert.True(aimNshoot.Aiming);

        var eye = camObject.Transform.Position;
        // The eye must keep 0.2 m from the wall's face, so a gap of 0.6 allows x below 0.4.
        Assert.True(eye.X < gap - 0.2f, "the camera is in or at the wall at " + eye);
        var box = ScreenBox(robot, camera, Host.Width, Host.Height);
        // Over the left shoulder the picture is mirrored: the robot must now begin at or beyond
        // two thirds, x 853.3 of 1280.
        Assert.True(box.MinX >= Host.Width * 2f / 3f, $"robot from x {box.MinX:F0}: not clear of the centre third over the left shoulder");
        // If no vertex were drawn, MinX would still be float.MaxValue and pass the check above.
        // MaxX would be float.MinValue and fail here.
        Assert.True(box.MaxX > Host.Width * 2f / 3f, "the robot left the screen");

        // The wall taken away, the view goes back over the right shoulder.
        SceneObject.Destroy(SceneObject.Find("Wall"));
        // Aiming stays on, so the change of shoulder has to happen by itself within these frames.
        Frames(40);
        box = ScreenBox(robot, camera, Host.Width, Host.Height);
        Assert.True(box.MaxX <= Host.Width / 3f, $"robot to x {box.MaxX:F0} after the wall went");
    }

    /// <summary>
    /// Uses the vertices themselves and not bounding volumes, so the box is as tight as the drawn
    /// shape. It is not clipped to the window, which lets callers detect parts lying outside.
    /// </summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) ScreenBox(SceneObject root, Camera camera, int width, int height)
    {
        // The limits start inside out so that the first vertex sets all four.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            foreach (var v in r.Mesh.Positions)
            {
                var s = camera.WorldToScreenPoint(Vector3.Transform(v, world), width, height);
                // A point at or behind the near plane has no meaningful place on the screen and
                // would stretch the box wildly.
                if (s.Z <= camera.Near)
                {
                    continue;
                }

                minX = MathF.Min(minX, s.X);
                maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y);
                maxY = MathF.Max(maxY, s.Y);
            }
        }

        return (minX, maxX, minY, maxY);
    }
}
