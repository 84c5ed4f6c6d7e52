using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

/// <summary>
/// The aiming view of the real robot rig, for windows of several shapes and fields of view: the
/// robot stays out of the centre third of the screen, and a brute standing 2 m in front of it at
/// the crosshair is never covered by it; an enemy straight in front of the robot, however close,
/// is under the crosshair and a shot hits it.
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
        var camObject = new SceneObject(Loop, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = fov;
        PlayerRigs.SetUpFollowCamera(camObject.AddComponent<CameraFollow>());
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject(Loop, "Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject(Loop, "Aim").AddComponent<CanvasGroup>(),
            Crosshair = new SceneObject(Loop, "Crosshair").AddComponent<Image>().Transform,
            BulletAmount = new SceneObject(Loop, "Bullets").AddComponent<Text>(),
        };
        var robot = PlayerRigs.Create(Loop, 0, hud);
        robot.Transform.Position = new Vector3(0f, 0.02f, 0f);
        Loop.EndBuild();
        Frames(10);

        Loop.GetSystem<InputKitSystem>().TapScriptedButton(InputKit.Zoom);
        Frames(30);
        Assert.True(aimNshoot.Aiming);
        Assert.Same(robot.Transform.Find("CameraAnchor"), camObject.Transform.Parent);

        // A brute 2 m in front of the robot, on the view axis.
        var view = camObject.Transform;
        var ahead = view.Forward;
        ahead.Y = 0f;
        ahead = Vector3.Normalize(ahead);
        var chest = robot.Transform.Find("Chest")!.Position;
        var onAxis = view.Position + (view.Forward * Vector3.Dot(chest + (ahead * 2f) - view.Position, view.Forward));
        var brute = ModelKit.Brute(Loop);
        brute.Transform.Position = new Vector3(onAxis.X, 0f, onAxis.Z);
        brute.Transform.Rotation = Transform.LookRotation(-ahead, Vector3.UnitY);
        Frames(1);

        var robotBox = ScreenBox(robot, camera, width, height);
        var bruteBox = ScreenBox(brute, camera, width, height);
        float third = width / 3f;
        Assert.True(robotBox.MaxX <= third, $"robot reaches x {robotBox.MaxX:F0} of {width} (the centre third starts at {third:F0})");
        Assert.True(robotBox.MaxX < bruteBox.MinX, $"robot (to x {robotBox.MaxX:F0}) covers the brute (from x {bruteBox.MinX:F0})");
        Assert.True(bruteBox.MinX >= 0f && bruteBox.MaxX <= width, $"brute from x {bruteBox.MinX:F0} to {bruteBox.MaxX:F0} of {width}");
        if (fov >= 60f && width >= height)
        {
            Assert.True(bruteBox.MinY >= 0f && bruteBox.MaxY <= height, $"brute from y {bruteBox.MinY:F0} to {bruteBox.MaxY:F0} of {height}");
        }
    }

    /// <summary>
    /// A view over the shoulder looks past what the robot faces up close (its axis runs beside the
    /// robot, well over a metre out): a brute stepping up to the robot's front stood beside the
    /// crosshair, and turning only swung it round the robot. The view turns in so that its axis
    /// crosses the gun's line at the enemy's distance, and lets go once the enemy is gone.
    /// </summary>
    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(2f, false)]
    [InlineData(3f, false)]
    [InlineData(5f, false)]
    [InlineData(6.5f, false)]
    [InlineData(1.4f, true)]
    [InlineData(2f, true)]
    public void AimingView_WithAnEnemyStraightInFrontOfTheRobot_HasItUnderTheCrosshair_AndAShotHitsIt(float distance, bool leftShoulder)
    {
        Host.Width = 1280;
        Host.Height = 720;
        Ground();
        Loop.BeginBuild();
        var camObject = new SceneObject(Loop, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        PlayerRigs.SetUpFollowCamera(camObject.AddComponent<CameraFollow>());
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject(Loop, "Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject(Loop, "Aim").AddComponent<CanvasGroup>(),
            Crosshair = new SceneObject(Loop, "Crosshair").AddComponent<Image>().Transform,
            BulletAmount = new SceneObject(Loop, "Bullets").AddComponent<Text>(),
        };
        var robot = PlayerRigs.Create(Loop, 0, hud);
        robot.Transform.Position = new Vector3(0f, 0.02f, 0f);
        Loop.EndBuild();
        Frames(10);
        var kit = Loop.GetSystem<InputKitSystem>();
        kit.TapScriptedButton(InputKit.Zoom);
        Frames(5);
        if (leftShoulder)
        {
            kit.TapScriptedButton(AimCameraGuard.ShoulderAction);
        }

        Frames(30);
        Assert.True(aimNshoot.Aiming);

        // A brute-sized enemy on the robot's own line, as a brute stands when it has walked up.
        var facing = robot.Transform.Forward;
        facing.Y = 0f;
        facing = Vector3.Normalize(facing);
        var at = new Vector3(robot.Transform.Position.X, 0f, robot.Transform.Position.Z) + (facing * distance);
        var enemy = new SceneObject(Loop, "Enemy") { Layer = GameLayers.Enemy };
        enemy.Transform.SetPositionAndRotation(at, Transform.LookRotation(-facing, Vector3.UnitY));
        var body = enemy.AddComponent<CapsuleCollider>();
        body.Radius = 0.45f;
        body.Height = 1.9f;
        body.Center = new Vector3(0f, 0.95f, 0f);
        var hits = enemy.AddComponent<DamageReceiver>();
        var model = ModelKit.Brute(Loop);
        model.Transform.SetParent(enemy.Transform, false);
        Frames(60);

        var view = camObject.Transform;
        Assert.True(Physics.Raycast(view.Position, view.Forward, out var hit, 30f, GameLayers.AimMask, QueryTriggers.Ignore) && hit.Collider == body,
            $"the crosshair misses the enemy {distance} m in front of the robot (its ray meets {hit.Collider?.Name ?? "nothing"}); view at {view.Position}, looking {view.Forward}");
        var robotBox = ScreenBox(robot, camera, Host.Width, Host.Height);
        float middle = Host.Width / 2f;
        Assert.True(leftShoulder ? robotBox.MinX > middle : robotBox.MaxX < middle, $"the robot (x {robotBox.MinX:F0} to {robotBox.MaxX:F0}) covers the crosshair");

        kit.TapScriptedButton(InputKit.Fire);
        Frames(30);
        Assert.Equal(new[] { 20f }, hits.Amounts.ToArray());

        // The enemy gone, the view turns back out: the robot leaves the centre third again.
        SceneObject.Destroy(enemy);
        Frames(90);
        robotBox = ScreenBox(robot, camera, Host.Width, Host.Height);
        Assert.True(leftShoulder ? robotBox.MinX >= Host.Width * 2f / 3f : robotBox.MaxX <= Host.Width / 3f, $"the robot (x {robotBox.MinX:F0} to {robotBox.MaxX:F0}) stays in the centre third with no enemy near");
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.0f)]
    public void AimingWithAWallAtTheRightShoulder_LooksOverTheLeftOne_AndStillKeepsTheCentreClear(float gap)
    {
        Host.Width = 1280;
        Host.Height = 720;
        Ground();
        StaticBox("Wall", new Vector3(gap + 0.25f, 3f, 0f), new Vector3(0.5f, 6f, 30f), GameLayers.Ground);
        Loop.BeginBuild();
        var camObject = new SceneObject(Loop, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        PlayerRigs.SetUpFollowCamera(camObject.AddComponent<CameraFollow>());
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject(Loop, "Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject(Loop, "Aim").AddComponent<CanvasGroup>(),
            Crosshair = new SceneObject(Loop, "Crosshair").AddComponent<Image>().Transform,
            BulletAmount = new SceneObject(Loop, "Bullets").AddComponent<Text>(),
        };
        var robot = PlayerRigs.Create(Loop, 0, hud);
        robot.Transform.Position = new Vector3(0f, 0.02f, 0f);
        Loop.EndBuild();
        Frames(10);
        Loop.GetSystem<InputKitSystem>().TapScriptedButton(InputKit.Zoom);
        Frames(40);
        Assert.True(aimNshoot.Aiming);

        var eye = camObject.Transform.Position;
        Assert.True(eye.X < gap - 0.2f, "the camera is in or at the wall at " + eye);
        var box = ScreenBox(robot, camera, Host.Width, Host.Height);
        Assert.True(box.MinX >= Host.Width * 2f / 3f, $"robot from x {box.MinX:F0}: not clear of the centre third over the left shoulder");
        Assert.True(box.MaxX > Host.Width * 2f / 3f, "the robot left the screen");

        // The wall taken away, the view goes back over the right shoulder.
        SceneObject.Destroy(SceneObject.Find("Wall"));
        Frames(40);
        box = ScreenBox(robot, camera, Host.Width, Host.Height);
        Assert.True(box.MaxX <= Host.Width / 3f, $"robot to x {box.MaxX:F0} after the wall went");
    }

    /// <summary>
    /// Backed into a narrow gap (level 9: between a shed and a container, the Warden in front) the
    /// walls pulled the view in behind the robot, whose body then filled the middle of the screen
    /// and hid the boss: a robot the view cannot frame clear of the centre is drawn faded.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.9f)]
    [InlineData(0.8f, 1.2f)]
    [InlineData(1.0f, 0.8f)]
    public void AimingInANarrowGap_FadesTheRobotThatCoversTheMiddleOfTheView(float side, float back)
    {
        Host.Width = 1280;
        Host.Height = 720;
        Ground();
        StaticBox("Right", new Vector3(side + 0.25f, 3f, 0f), new Vector3(0.5f, 6f, 30f), GameLayers.Ground);
        StaticBox("Left", new Vector3(-side - 0.25f, 3f, 0f), new Vector3(0.5f, 6f, 30f), GameLayers.Ground);
        StaticBox("Back", new Vector3(0f, 3f, back + 0.25f), new Vector3(6f, 6f, 0.5f), GameLayers.Ground);
        Loop.BeginBuild();
        var camObject = new SceneObject(Loop, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        PlayerRigs.SetUpFollowCamera(camObject.AddComponent<CameraFollow>());
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject(Loop, "Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject(Loop, "Aim").AddComponent<CanvasGroup>(),
            Crosshair = new SceneObject(Loop, "Crosshair").AddComponent<Image>().Transform,
            BulletAmount = new SceneObject(Loop, "Bullets").AddComponent<Text>(),
        };
        var robot = PlayerRigs.Create(Loop, 0, hud);
        robot.Transform.Position = new Vector3(0f, 0.02f, 0f);
        Loop.EndBuild();
        Frames(10);
        Loop.GetSystem<InputKitSystem>().TapScriptedButton(InputKit.Zoom);
        Frames(40);
        Assert.True(aimNshoot.Aiming);

        var box = ScreenBox(robot, camera, Host.Width, Host.Height);
        float third = Host.Width / 3f;
        bool covers = box.MaxX > third && box.MinX < 2f * third;
        Assert.True(covers, $"the walls no longer pull the view in (robot from x {box.MinX:F0} to {box.MaxX:F0})");
        float alpha = 0f;
        foreach (var r in robot.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.IsActiveAndEnabled && r.Material != null)
            {
                alpha = MathF.Max(alpha, r.Material.Color.A);
            }
        }

        Assert.True(alpha <= 0.35f, $"the robot over the middle of the view (x {box.MinX:F0} to {box.MaxX:F0}) is drawn at alpha {alpha:F2}");

        // Out of the gap the view frames the robot clear again and it is drawn whole.
        foreach (string wall in (string[])["Right", "Left", "Back"])
        {
            SceneObject.Destroy(SceneObject.Find(wall));
        }

        Frames(60);
        box = ScreenBox(robot, camera, Host.Width, Host.Height);
        Assert.True(box.MaxX <= third, $"robot to x {box.MaxX:F0} after the walls went");
        foreach (var r in robot.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.IsActiveAndEnabled && r.Material != null)
            {
                Assert.True(r.Material.Color.A > 0.99f, $"{r.SceneObject.Name} still faded at {r.Material.Color.A:F2}");
            }
        }
    }

    /// <summary>
    /// The view over the shoulder sees past a corner the gun is behind (level 9: the robot at a
    /// shed's corner, the Warden under a red crosshair, every shot into the wall): with the gun's
    /// line blocked the crosshair does not say "on target" - it dims - and the shot strikes the wall.
    /// </summary>
    [Fact]
    public void AimingPastACornerTheGunIsBehind_DimsTheCrosshair_InsteadOfShowingItRed()
    {
        Host.Width = 1280;
        Host.Height = 720;
        Ground();
        Loop.BeginBuild();
        var camObject = new SceneObject(Loop, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        PlayerRigs.SetUpFollowCamera(camObject.AddComponent<CameraFollow>());
        var crosshair = new SceneObject(Loop, "Crosshair").AddComponent<Image>();
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject(Loop, "Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject(Loop, "Aim").AddComponent<CanvasGroup>(),
            Crosshair = crosshair.Transform,
            BulletAmount = new SceneObject(Loop, "Bullets").AddComponent<Text>(),
        };
        var robot = PlayerRigs.Create(Loop, 0, hud);
        robot.Transform.Position = new Vector3(0f, 0.02f, 0f);
        Loop.EndBuild();
        Frames(10);
        var kit = Loop.GetSystem<InputKitSystem>();
        kit.TapScriptedButton(InputKit.Zoom);
        Frames(40);
        Assert.True(aimNshoot.Aiming);

        // An enemy 12 m down the view, under the crosshair.
        var view = camObject.Transform;
        var ahead = view.Forward;
        ahead.Y = 0f;
        ahead = Vector3.Normalize(ahead);
        var onAxis = view.Position + (view.Forward * 12f);
        var enemy = new SceneObject(Loop, "Enemy") { Layer = GameLayers.Enemy };
        enemy.Transform.SetPositionAndRotation(new Vector3(onAxis.X, 0f, onAxis.Z), Transform.LookRotation(-ahead, Vector3.UnitY));
        var body = enemy.AddComponent<CapsuleCollider>();
        body.Radius = 0.5f;
        body.Height = 4f;
        body.Center = new Vector3(0f, 2f, 0f);
        var hits = enemy.AddComponent<DamageReceiver>();
        Frames(5);
        Assert.Equal(Color.Red, crosshair.Color);

        // A corner between the gun and the enemy, clear of the view's own ray.
        var aim = robot.GetComponentInChildren<aimNshoot>()!;
        var muzzle = aim._shoot.SpawnPosition!.Position;
        var toward = Vector3.Normalize(aim.AimPoint - muzzle);
        var corner = muzzle + (toward * 0.9f);
        Assert.False(RayMeetsBox(view.Position, view.Forward, corner, 0.15f), "the corner stands in the view's own ray");
        StaticBox("Corner", corner, new Vector3(0.3f, 0.3f, 0.3f), GameLayers.Ground);
        Frames(3);
        Assert.True(aim.LineOfFireBlocked, "the gun's line through the corner is not seen as blocked");
        Assert.NotEqual(Color.Red, crosshair.Color);
        Assert.True(crosshair.Color.A < 0.7f, "the crosshair over a target the gun cannot reach is drawn at alpha " + crosshair.Color.A);

        kit.TapScriptedButton(InputKit.Fire);
        Frames(30);
        Assert.Empty(hits.Amounts);

        // Out from behind the corner the gun reaches again, and the crosshair says so.
        SceneObject.Destroy(SceneObject.Find("Corner"));
        Frames(3);
        Assert.False(aim.LineOfFireBlocked);
        Assert.Equal(Color.Red, crosshair.Color);
    }

    private static bool RayMeetsBox(Vector3 origin, Vector3 direction, Vector3 centre, float half)
    {
        var to = centre - origin;
        float along = Vector3.Dot(to, direction);
        var closest = origin + (direction * along);
        return along > 0f && Vector3.Distance(closest, centre) < half * 1.8f;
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
