using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Menus;
using Vorn.Game.Player;
using Xunit.Abstractions;

namespace Vorn.Game.Tests.Player;

/// <summary>
/// The real robot rig with the gameplay's follow camera on a wide open floor, played with the
/// keyboard and the mouse: the mouse turns the camera round the robot (with the player's
/// sensitivity and inverted look), the camera's own swing behind the robot waits while the player
/// looks round, and holding "right" runs a wide path instead of tight circles.
/// </summary>
public sealed class FreeCameraTests(ITestOutputHelper output) : PlayerFixture
{
    private readonly Keyboard hands = new();
    private CameraFollow follow = null!;
    private SceneObject robot = null!;

    private void Build()
    {
        var g = new SceneObject(Loop, "Floor") { Layer = GameLayers.Ground };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        Loop.BeginBuild();
        var camObject = new SceneObject(Loop, "Main Camera") { Tag = Camera.MainCameraTag };
        camObject.AddComponent<Camera>().FieldOfView = 62f;
        follow = camObject.AddComponent<CameraFollow>();
        PlayerRigs.SetUpFollowCamera(follow);
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject(Loop, "Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject(Loop, "Aim").AddComponent<CanvasGroup>(),
            Crosshair = new SceneObject(Loop, "Crosshair").AddComponent<Image>().Transform,
            BulletAmount = new SceneObject(Loop, "Bullets").AddComponent<Text>(),
        };
        robot = PlayerRigs.Create(Loop, 0, hud);
        robot.Transform.Position = new Vector3(0f, 0.02f, 0f);
        Loop.EndBuild();
        Loop.AddInputFeeder(hands);
        Frames(20);
    }

    private Transform View => follow.Transform;

    /// <summary>Heading of a direction in degrees (0 along −Z, positive turning left).</summary>
    private static float Heading(Vector3 f) => MathF.Atan2(-f.X, -f.Z) * (180f / MathF.PI);

    private static float Wrap(float d)
    {
        d %= 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    public void MouseInFreeMode_OrbitsTheCamera_WithTheOptionsSensitivityAndInvert(float sensitivity, bool invert)
    {
        Build();
        GameSettings.Apply(new GameSettings { LookSensitivity = sensitivity, InvertLook = invert });
        try
        {
            LookRound(sensitivity, invert);
        }
        finally
        {
            // The options in force are read from the file again for the rest of the test.
            GameSettings.Reload();
        }
    }

    private void LookRound(float sensitivity, bool invert)
    {
        Assert.False(aimNshoot.Aiming);
        Assert.True(Input.State.WantMouseCaptured, "free mode keeps the mouse for looking round");

        // 200 pixels to the right: the view turns right (its heading goes down) round the robot.
        float heading = Heading(View.Forward);
        float pitch = MathF.Asin(View.Forward.Y) * (180f / MathF.PI);
        hands.Mouse = new Vector2(10f, 0f);
        Frames(20);
        hands.Mouse = Vector2.Zero;
        Frames(2);
        float turned = Wrap(Heading(View.Forward) - heading);
        float expected = -200f * 0.05f * follow.LookSensitivity * sensitivity;
        Assert.InRange(turned, expected - 1.5f, expected + 1.5f);
        var toRobot = robot.Transform.Position - View.Position;
        toRobot.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(toRobot), Vector3.Normalize(new Vector3(View.Forward.X, 0f, View.Forward.Z))) > 0.95f, "the camera orbits the robot");

        // 60 pixels up: the view looks up, or down with inverted look.
        hands.Mouse = new Vector2(0f, -6f);
        Frames(10);
        hands.Mouse = Vector2.Zero;
        Frames(2);
        float lifted = (MathF.Asin(View.Forward.Y) * (180f / MathF.PI)) - pitch;
        float up = 60f * 0.05f * follow.LookSensitivity * sensitivity * (invert ? -1f : 1f);
        Assert.InRange(lifted, up - 1.5f, up + 1.5f);
    }

    [Fact]
    public void RightStick_OrbitsTheCameraToo()
    {
        Build();
        float heading = Heading(View.Forward);
        hands.RightStick = new Vector2(1f, 0f);
        Frames(30);
        hands.RightStick = Vector2.Zero;
        Frames(2);
        Assert.True(Wrap(Heading(View.Forward) - heading) < -20f, "the stick turned the view by " + Wrap(Heading(View.Forward) - heading) + "°");
    }

    [Fact]
    public void SwingBehindTheRobot_WaitsWhileThePlayerLooksRound()
    {
        Build();
        hands.Hold(Key.W);
        hands.Hold(Key.D);
        Frames(30);

        // Looking round while running: the orbit moves by the mouse alone.
        float start = follow.Yaw;
        hands.Mouse = new Vector2(1f, 0f);
        Frames(120);
        float mouseOnly = -120f * 0.05f * follow.LookSensitivity;
        Assert.InRange(Wrap(follow.Yaw - start), mouseOnly - 0.5f, mouseOnly + 0.5f);

        // Stopped looking: it holds still for a moment, then swings in behind the running robot.
        hands.Mouse = Vector2.Zero;
        float held = follow.Yaw;
        Frames(80);
        Assert.InRange(Wrap(follow.Yaw - held), -0.2f, 0.2f);
        Frames(240);
        Assert.True(MathF.Abs(Wrap(follow.Yaw - held)) > 3f, "the orbit never swung behind the robot: yaw " + follow.Yaw + " from " + held);
    }

    /// <summary>Keys held for eight seconds: the turn of the robot after the first second, and the straightness of its path.</summary>
    [Theory]
    [InlineData(false, 25f, 0.9f)]
    [InlineData(true, 160f, 0.6f)]
    public void HoldingRight_RunsAWidePath_NotTightCircles(bool forwardToo, float maxTurn, float minStraightness)
    {
        Build();
        hands.Hold(Key.D);
        if (forwardToo)
        {
            hands.Hold(Key.W);
        }

        Frames(60);
        float heading = Heading(robot.Transform.Forward);
        float turned = 0f;
        float maxAbsTurn = 0f;
        float path = 0f;
        var from = robot.Transform.Position;
        var last = from;
        for (int i = 0; i < 7 * 60; i++)
        {
            Frames(1);
            float h = Heading(robot.Transform.Forward);
            turned += Wrap(h - heading);
            heading = h;
            maxAbsTurn = MathF.Max(maxAbsTurn, MathF.Abs(turned));
            var p = robot.Transform.Position;
            path += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(last.X, last.Z));
            last = p;
        }

        var chord = Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(from.X, from.Z));
        output.WriteLine($"ran {path:F1} m, ended {chord:F1} m from the start, turned at most {maxAbsTurn:F1}°");
        Assert.True(path > 8f, "the robot ran only " + path + " m");
        Assert.True(maxAbsTurn <= maxTurn, $"the robot turned {maxAbsTurn:F0}° in 7 s");
        Assert.True(chord >= minStraightness * path, $"a {path:F1} m run ended {chord:F1} m from its start");

        // And the robot is where the player can see it all the way.
        var cam = follow.GetComponent<Camera>()!;
        var chest = cam.WorldToScreenPoint(robot.Transform.Find("Chest")!.Position, Host.Width, Host.Height);
        Assert.True(chest.Z > 0f && chest.X > 0f && chest.X < Host.Width && chest.Y > 0f && chest.Y < Host.Height, "chest drawn at " + chest);
    }

    [Theory]
    [InlineData(150f)]
    [InlineData(-100f)]
    [InlineData(0f)]
    public void RaisingTheGun_CarriesOnFromWhereTheFreeViewLooked(float lookedRound)
    {
        Build();
        float robotHeading = Heading(robot.Transform.Forward);
        follow.Yaw = Wrap(robotHeading + lookedRound);
        Frames(30);
        float seen = Heading(View.Forward);
        Assert.InRange(MathF.Abs(Wrap(seen - robotHeading - lookedRound)), 0f, 3f);

        hands.Click(1);
        Frames(45);
        Assert.True(aimNshoot.Aiming);
        Assert.True(MathF.Abs(Wrap(Heading(View.Forward) - seen)) < 12f, $"the free view looked at {seen:F0}°, the aiming view at {Heading(View.Forward):F0}°");
        Assert.True(MathF.Abs(Wrap(Heading(robot.Transform.Forward) - seen)) < 12f, "the robot faces " + Heading(robot.Transform.Forward) + "°");

        // Lowering the gun leaves the free view where the aiming view was.
        float aimed = Heading(View.Forward);
        hands.Click(1);
        Frames(60);
        Assert.False(aimNshoot.Aiming);
        Assert.True(MathF.Abs(Wrap(Heading(View.Forward) - aimed)) < 12f, $"aimed at {aimed:F0}°, the free view came back at {Heading(View.Forward):F0}°");
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(60f)]
    [InlineData(-20f)]
    public void TheWalk_KeepsItsPace_HoweverFarTheViewLooksUpOrDown(float pitch)
    {
        Build();
        follow.Pitch = pitch;
        Frames(10);
        var from = robot.Transform.Position;
        hands.Hold(Key.W);
        Frames(150);
        var to = robot.Transform.Position;
        float walked = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        output.WriteLine($"pitch {pitch}: {walked:F2} m in 2.5 s");

        // Level view: the walking pace (about 1.9 m/s after the first steps).
        Assert.InRange(walked, 3.6f, 6f);
    }

    /// <summary>Keys held and the mouse moved, every frame, as a player at a keyboard does.</summary>
    private sealed class Keyboard : IInputFeeder
    {
        private readonly HashSet<Key> held = new();
        private readonly List<Key> lifted = new();

        public Vector2 Mouse { get; set; }

        /// <summary>The gamepad's right stick (a pad is connected while it is off centre).</summary>
        public Vector2 RightStick { get; set; }

        private readonly bool[] clicks = new bool[3];

        public void Hold(Key k) => held.Add(k);

        /// <summary>A mouse button pressed for exactly one frame.</summary>
        public void Click(int button) => clicks[button] = true;

        public void Lift(Key k)
        {
            if (held.Remove(k))
            {
                lifted.Add(k);
            }
        }

        public void Apply(GameLoop loop, InputState input)
        {
            foreach (var k in held)
            {
                input.SetKey(k, true);
            }

            foreach (var k in lifted)
            {
                input.SetKey(k, false);
            }

            lifted.Clear();
            for (int b = 0; b < 3; b++)
            {
                input.SetMouseButton(b, clicks[b]);
                clicks[b] = false;
            }

            input.MouseDelta += Mouse;
            if (RightStick != Vector2.Zero)
            {
                input.GamepadConnected = true;
            }

            input.SetAxis(PadAxis.RightX, RightStick.X);
            input.SetAxis(PadAxis.RightY, RightStick.Y);
        }
    }
}
