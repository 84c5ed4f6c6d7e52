using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Play;

/// <summary>
/// Level 1's brute fought the way a player fights it: right mouse to aim, the mouse moved until
/// the crosshair lies on the brute as it is drawn, a click whenever the crosshair shows red.
/// Nothing reaches into the robot's code; the robot is only put down near the brute.
/// </summary>
public sealed class BruteFightTests : GameplayFixture
{
    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void Robot_SteeredByMouseAndKeys_KillsTheBrute(float distance)
    {
        var (c, brute) = LevelOneUpToTheBrute();

        // The robot stands facing the brute, the camera behind it.
        var rig = c.PlayerMain!;
        PlaceRobotFacing(rig, brute, distance);

        var hands = new PlayerHands { Crosshair = () => CrosshairCentre() };
        Loop.AddInputFeeder(hands);
        hands.Click(1);
        Frames(3);
        Assert.True(aimNshoot.Aiming);

        // Aim at the brute's upper body; fire whenever the crosshair is red, about four times a second.
        hands.Goal = () => brute.IsDead ? null : brute.Transform.Position + new Vector3(0, 1.9f, 0);
        int shots = 0;
        int wait = 0;
        bool flashed = false;
        bool marked = false;
        var flash = brute.GetComponent<HitFlash>()!;
        var feedback = SceneObject.FindFirstObjectOfType<HitFeedback>()!;
        for (int frame = 0; frame < 60 * 30 && !brute.IsDead; frame++)
        {
            // Too close to line the crosshair up past the robot's shoulder: step back.
            var gap = brute.Transform.Position - rig.Transform.Position;
            if (new Vector2(gap.X, gap.Z).Length() < 2.2f)
            {
                hands.Hold(Key.S);
            }
            else
            {
                hands.Release(Key.S);
            }

            Frames(1);
            flashed |= flash.Flashing;
            marked |= feedback.MarkerShown;
            wait--;
            if (wait <= 0 && hands.Error < 25f && CrosshairImage().Color == Color.Red)
            {
                hands.Click(0);
                shots++;
                wait = 15;
            }
        }

        Assert.True(brute.IsDead, $"the brute still stands after {shots} shots ({brute.Health} health left, robot at {PlayerHealthManager.Instance!.playerHealthAmount})");
        Assert.InRange(shots, 5, 12);
        Assert.True(PlayerHealthManager.Instance!.playerHealthAmount > 0f, "the robot fell first");
        Assert.Equal(5, Log.Count("Give Damage of Base Behaviour called20"));
        Assert.True(flashed, "the brute never flashed when hit");
        Assert.True(marked, "no hit marker on the crosshair");
    }

    [Fact]
    public void Shots_AtABruteStandingAgainstTheGun_AllCount()
    {
        var (c, brute) = LevelOneWithTheBruteStandingStill();

        // The brute stands still, pressed against the robot's gun side.
        var rig = c.PlayerMain!;
        PlaceRobotFacing(rig, brute, 1.0f);

        var hands = new PlayerHands { Crosshair = () => CrosshairCentre() };
        Loop.AddInputFeeder(hands);
        hands.Click(1);
        Frames(3);

        // The player puts the crosshair on the near edge of the brute's chest and fires five times.
        var edge = brute.Transform.Position + (rig.Transform.Right * 0.35f) + new Vector3(0, 1.6f, 0);
        hands.Goal = () => edge;
        for (int i = 0; i < 600 && hands.Error > 3f; i++)
        {
            Frames(1);
        }

        hands.Goal = null;
        Frames(2);
        Assert.Equal(Color.Red, CrosshairImage().Color);
        for (int shot = 0; shot < 4; shot++)
        {
            hands.Click(0);
            Frames(20);
        }

        Assert.Equal(4, Log.Count("Give Damage of Base Behaviour called20"));
        Assert.Equal(20f, brute.Health);
    }

    /// <summary>
    /// The robot stands with its gun against the side of a parked car (as when it has walked into
    /// one), the brute beyond. The camera looks over the car, so the crosshair lies on the brute,
    /// while the barrel reaches into the car: the shots must still land on the brute.
    /// </summary>
    [Fact]
    public void Shots_OverACarTheGunPokesInto_HitTheBruteUnderTheCrosshair()
    {
        var (c, brute) = LevelOneWithTheBruteStandingStill();

        // The robot six metres from the brute, facing it.
        var rig = c.PlayerMain!;
        var (at, facing) = PlaceRobotFacing(rig, brute, 6f);
        var toBrute = brute.Transform.Position - at;

        var hands = new PlayerHands { Crosshair = () => CrosshairCentre() };
        Loop.AddInputFeeder(hands);
        hands.Click(1);
        Frames(10);
        Assert.True(aimNshoot.Aiming);

        // A parked car broadside across the line of fire, its near side between the robot's chest
        // and the muzzle of the raised gun.
        var shoot = aimNshoot.Instance!._shoot;
        var forward = Vector3.Normalize(new Vector3(toBrute.X, 0, toBrute.Z));
        float chest = Vector3.Dot(shoot.PointBlankFrom!.Position - at, forward);
        float muzzle = Vector3.Dot(shoot.SpawnPosition!.Position - at, forward);
        var car = BlastProps.Create(Loop, "car", "Parked car");
        var box = car.GetComponent<BoxCollider>()!;
        var across = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var carAt = new Vector3(at.X, 0f, at.Z) + (forward * (((chest + muzzle) / 2f) + (box.Size.X / 2f))) - Vector3.Transform(box.Center with { Y = 0 }, across);
        car.Transform.SetPositionAndRotation(carAt, across);
        var carBody = car.GetComponent<Rigidbody>()!;
        carBody.Position = carAt;
        carBody.Rotation = across;
        Frames(2);

        // The player puts the crosshair on the brute's chest, above the car's roof.
        hands.Goal = () => brute.Transform.Position + new Vector3(0, 1.7f, 0);
        for (int i = 0; i < 600 && hands.Error > 2f; i++)
        {
            Frames(1);
        }

        hands.Goal = null;
        Frames(2);
        var view = AimView.Current;
        Assert.True(Physics.Raycast(view.Position, view.Forward, out var seen, 50f, GameLayers.AimMask, QueryTriggers.Ignore));
        Assert.Same(brute.SceneObject, seen.SceneObject);
        Assert.Equal(Color.Red, CrosshairImage().Color);
        var from = shoot.PointBlankFrom.Position;
        var way = shoot.SpawnPosition.Position - from;
        Assert.True(Physics.Raycast(from, Vector3.Normalize(way), out var gun, way.Length(), GameLayers.AimMask, QueryTriggers.Ignore), "the barrel does not reach into the car");
        Assert.Same(car, gun.SceneObject);

        for (int shot = 0; shot < 4; shot++)
        {
            hands.Click(0);
            Frames(20);
        }

        Assert.Equal(4, Log.Count("Give Damage of Base Behaviour called20"));
        Assert.Equal(20f, brute.Health);
    }

    /// <summary>Level 1 from the menus, briefing closed, with its brute out (the objectives before it reported) and held still.</summary>
    /// <summary>
    /// The brute's health bar stands over its head as the frame shows it, in the free view and in
    /// the aiming view (framed over the shoulder by late calls of its own).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HealthBar_StandsOverTheBrutesHead_InBothViews(bool aiming)
    {
        var (c, brute) = LevelOneWithTheBruteStandingStill();
        PlaceRobotFacing(c.PlayerMain!, brute, 12f);
        var hands = new PlayerHands();
        Loop.AddInputFeeder(hands);
        Frames(2);
        if (aiming)
        {
            hands.Click(1);
        }

        Frames(60);
        Assert.Equal(aiming, aimNshoot.Aiming);
        var bar = SceneObject.FindFirstObjectOfType<Vorn.Game.Content.Enemies.EnemyHealthBar>()!;
        var cam = Loop.GetSystem<RenderSystem>().ActiveCamera!;
        var head = cam.WorldToScreenPoint(bar.Follow!.Position + bar.Offset, Host.Width, Host.Height);
        var drawn = bar.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center;
        Assert.True(head.Z > 0f, "the head is behind the camera");
        Assert.True(Vector2.Distance(drawn, new Vector2(head.X, head.Y)) < 6f, $"bar drawn at {drawn}, the head at {head}");
    }

    private (Vorn_GameController Controller, BaseBehaviour Brute) LevelOneWithTheBruteStandingStill()
    {
        var (c, brute) = LevelOneUpToTheBrute();
        brute.isStarted = false;
        brute.Agent!.Enabled = false;
        return (c, brute);
    }

    /// <summary>Level 1 through its menus and briefing, with the objectives before the brute's reported done and the brute out a second.</summary>
    private (Vorn_GameController Controller, BaseBehaviour Brute) LevelOneUpToTheBrute()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));

        // The brute comes with its objective: report the ones before it done.
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<BaseBehaviour>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Seconds(1f);
        return (c, brute);
    }

    /// <summary>Puts the robot the given distance in front of the brute, facing it, with the follow camera behind.</summary>
    private static (Vector3 At, Quaternion Facing) PlaceRobotFacing(SceneObject rig, BaseBehaviour brute, float metres)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        var at = brute.Transform.Position + (brute.Transform.Forward * metres) + new Vector3(0, 0.1f, 0);
        var toBrute = brute.Transform.Position - at;
        float yaw = MathF.Atan2(-toBrute.X, -toBrute.Z) * (180f / MathF.PI);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        rig.Transform.SetPositionAndRotation(at, facing);
        body.Position = at;
        body.Rotation = facing;
        body.Velocity = Vector3.Zero;
        SceneObject.FindWithTag("MainCamera")!.GetComponent<Vorn.Engine.Kits.CameraFollow>()!.Yaw = yaw;
        return (at, facing);
    }

    private static Vector2 CrosshairCentre() => aimNshoot.Instance!._shoot.Crosshair!.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center;

    private static Image CrosshairImage() => aimNshoot.Instance!._shoot.Crosshair!.SceneObject.GetComponent<Image>()!;
}
