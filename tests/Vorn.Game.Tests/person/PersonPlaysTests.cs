using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Gameplay;
using Vorn.Game.View;

namespace Vorn.Game.Tests.Person;

/// <summary>
/// Levels played as a person plays them: a scripted player that knows only what the screen shows
/// (the objective marker, the enemies drawn on the screen, the crosshair and its colour, the HUD's
/// texts) and plays through the keyboard and the mouse.
/// </summary>
public sealed class PersonPlaysTests : GameplayFixture
{
    /// <summary>
    /// Level 1 from its briefing to the win: the training drills as the panel words them, then each
    /// golden beacon found by turning until the marker is ahead and walking to it, the brute fought
    /// when it shows up, and back to the last beacon.
    /// </summary>
    [Fact]
    public void LevelOne_PlayedFromTheScreen_ReachesEveryBeacon_AndWins()
    {
        var (c, person) = Level(1);
        var reached = new List<int>();
        int last = c.FinishCount;
        for (int f = 0; f < 60 * 60 * 5 && person.View.Hud.Outcome == LevelOutcome.Playing; f++)
        {
            Frames(1);
            if (c.FinishCount != last)
            {
                reached.Add(last);
                last = c.FinishCount;
            }
        }

        Assert.True(person.View.Hud.Outcome == LevelOutcome.Won,
            string.Join(" / ", Log.Captured.Select(e => e.Text).Where(t => !t.StartsWith("game object", StringComparison.Ordinal)).TakeLast(12)) + "\nlevel 1 not won after " + Loop.Time.GameTime.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s: objective " + c.FinishCount + " (\"" + person.View.Hud.Objective + "\"), " + person.Doing);
        Assert.Equal(c.CurrentLevelData!.Objectives.Length, c.FinishCount);
        Assert.True(person.Shots >= 5, "shots " + person.Shots);
    }

    /// <summary>
    /// The brute two metres away at the robot's side, off the middle of the view: the person sees
    /// the marker (and the brute) at the side, turns to it with the mouse, and kills it.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(60f)]
    public void Robot_WithTheBruteTwoMetresAtItsSide_TurnsToItAndKillsIt(float side)
    {
        var (c, person) = Level(1);
        Seconds(1f);
        while (c.FinishCount - 1 < 3)
        {
            GameManager.Instance.TaskComplete();
            Frames(2);
        }

        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        var rig = c.PlayerMain!;
        var body = rig.GetComponent<Rigidbody>()!;

        // The robot stands with the brute two metres off at its side, the camera behind the robot.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (Yaw(brute.Transform.Position - body.Position) - side) * MathF.PI / 180f);
        var at = brute.Transform.Position - (Vector3.Transform(-Vector3.UnitZ, facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 180f)) * 2f);
        at.Y = 0.05f;
        rig.Transform.SetPositionAndRotation(at, facing);
        body.Position = at;
        body.Rotation = facing;
        body.Velocity = Vector3.Zero;
        SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!.Yaw = Yaw(Vector3.Transform(-Vector3.UnitZ, facing));
        person.Walks = false;
        Frames(2);

        // The brute is not in front of the robot on the screen: it must be turned to.
        var seen = Brute(person.View);
        Assert.True(seen == null || !seen.OnScreen || MathF.Abs(seen.Screen.X - (Host.Width / 2f)) > Host.Width / 5f,
            "the brute starts near the middle of the view at " + seen?.Screen);
        for (int f = 0; f < 60 * 20 && !brute.IsDead; f++)
        {
            Frames(1);
        }

        Assert.True(brute.IsDead, "the brute stands after " + person.Shots + " shots (" + brute.Health + " health left), robot at " + person.View.Hud.Health + ": " + person.Doing);
        Assert.True(person.View.Hud.Health > 0f, "the robot fell");
    }

    /// <summary>
    /// Level 4 in elephant form with its containers broken: the gunner at the yard's gate. The
    /// person turns the view with the mouse until the gunner is under the gun reticle, walks in with
    /// W when it is far, and holds the left mouse button while the reticle shows red.
    /// </summary>
    [Fact]
    public void Elephant_SteeredByMouseAndKeys_KillsTheFirstGunnerWithItsGuns()
    {
        var (c, person) = Level(4);
        Seconds(1f);
        while (SceneObject.FindFirstObjectOfType<ShootingBehaviour>() == null && c.FinishCount < c.CurrentLevelData!.Objectives.Length)
        {
            GameManager.Instance.TaskComplete();
            Frames(2);
        }

        var gunner = SceneObject.FindFirstObjectOfType<ShootingBehaviour>()!;
        Assert.NotNull(gunner);
        person.FightRange = 40f;
        int landedBefore = person.View.Hud.ShotsLanded;
        for (int f = 0; f < 60 * 40 && !gunner.IsDead && person.View.Hud.Outcome == LevelOutcome.Playing; f++)
        {
            Frames(1);
        }

        Assert.True(gunner.IsDead, "the gunner stands (" + gunner.Health + " health left) after " + person.Shots + " frames of fire, " + person.RedFrames + " red: " + person.Doing);
        Assert.True(person.View.Self.Elephant, "the gunner fell to the elephant");
        Assert.True(person.View.Hud.ShotsLanded > landedBefore, "no gun shot landed");
        Assert.True(person.View.Hud.Health > 0f, "the elephant fell");
    }

    private static Sighting? Brute(PlayerView view)
    {
        foreach (var s in view.Sightings)
        {
            if (s.Kind == SightingKind.Enemy)
            {
                return s;
            }
        }

        return null;
    }

    private (Vorn_GameController Controller, ScreenPlayer Person) Level(int level)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        var person = new ScreenPlayer(Loop);
        Loop.AddInputFeeder(person);
        return (c, person);
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(-v.X, -v.Z) * (180f / MathF.PI);
}
