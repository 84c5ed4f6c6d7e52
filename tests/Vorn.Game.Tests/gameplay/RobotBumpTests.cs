/*
 * Measures how loose props react when the robot or an enemy walks into them. Each test writes its
 * own level01.json with one prop at (0, 0, 2), starts it through the menus and closes the
 * briefing. The robot is then driven by a scripted joystick, while an enemy follows its patrol
 * route, and the tests compare positions from before and after. FindProp looks for the prop at its
 * starting place, so it has to be called before anything has pushed it away.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>The robot walking into loose props on the plaza, through the controls: heavy ones stop it, light ones it shoves.</summary>
public sealed class RobotBumpTests : LevelFolderFixture
{
    /// <summary>
    /// The robot starts 10 m from the prop, and at yaw 0 it faces it, down the negative Z axis. The
    /// objective lies far beyond at z = -60, so the level is not won while the test is still
    /// measuring.
    /// </summary>
    private SceneObject Load(string model, float propYaw, float robotX, float robotYaw)
    {
        string level = $$"""
            {
              "name": "Bump test",
              "description": "Test",
              "primaryPlayer": { "playerIndex": 0, "position": [{{robotX}}, 0, 12], "yaw": {{robotYaw}} },
              "objectives": [ { "instruction": "Walk", "kind": "reach", "position": [0, 0, -60], "radius": 2 } ],
              "items": [ { "model": "{{model}}", "position": [0, 0, 2], "yaw": {{propYaw}} } ]
            }
            """;
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), level);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        // The briefing has to be closed before play begins; the second after it lets the robot and
        // the prop settle before their positions are taken.
        c.OkPresssed();
        Seconds(1f);
        return c.PlayerMain!;
    }

    /// <summary>
    /// A minimum of 0 asks for nothing, and the crate's maximum of 50 is too wide to matter: its
    /// row checks only that it moved at least 1 m.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, float, float, float> Cases => new()
    {
        // model, its yaw, the robot's start across and heading, sprinting, how far the prop may move
        // at most / must move at least, how far the robot must get along the prop's length
        { "car", 90f, 0f, 0f, false, 0.3f, 0f, 0f },      // walking head on into the side of a parked car: it stops the robot
        { "car", 90f, 0f, 0f, true, 0.3f, 0f, 0f },       // running into it
        { "car", 90f, 3f, 20f, true, 0.3f, 0f, 1.5f },    // at a slant: the robot slides along the car
        { "car", 0f, 0f, 0f, true, 0.3f, 0f, 0f },        // into its bumper
        { "crate", 0f, 0f, 0f, false, 50f, 1f, 0f },      // a light crate is still shoved aside
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Robot_WalkingIntoAProp_ForSixSeconds_MovesItOnlyAsFarAsItsWeightAllows(string model, float propYaw, float robotX, float robotYaw, bool sprint, float maxMove, float minMove, float minSlide)
    {
        var robot = Load(model, propYaw, robotX, robotYaw);
        var prop = FindProp();
        var propStart = prop.Transform.Position;
        var robotStart = robot.Transform.Position;
        // The prop's length is taken before the walk, as a push may turn the prop, and flattened
        // so that only movement over the ground counts.
        var along = prop.Transform.Forward with { Y = 0f };

        Loop.AddInputFeeder(InputScript.Parse("0 axis \"Joystick Move Y\" 1\n" + (sprint ? "0 press Sprint\n" : string.Empty), "bump"));
        // The closest approach is kept for each frame, because the robot may slide past the prop
        // or push it on, and its final distance would not prove contact. The 0.6 m lifts the
        // measuring point from the robot's feet to its body.
        float nearest = float.PositiveInfinity;
        for (int f = 0; f < 360; f++)
        {
            Frames(1);
            nearest = MathF.Min(nearest, Distance(prop, robot.Transform.Position + new Vector3(0f, 0.6f, 0f)));
        }

        var moved = (prop.Transform.Position - propStart) with { Y = 0f };
        // Without this check, a robot that never arrived would pass the car cases, since the car
        // would not have moved.
        Assert.True(nearest < 0.6f, "the robot reached the " + model + " (came within " + nearest + " m of it)");
        Assert.InRange(moved.Length(), minMove, maxMove);
        // Projects the robot's path on the prop's length; the absolute value accepts a slide
        // towards either end.
        float sideways = MathF.Abs(Vector3.Dot(robot.Transform.Position - robotStart, Vector3.Normalize(along)));
        Assert.True(sideways >= minSlide, "the robot got " + sideways + " m along the " + model);
        // A height below 1.5 m rules out that the robot climbed on top of the prop.
        Assert.True(float.IsFinite(robot.Transform.Position.X) && robot.Transform.Position.Y < 1.5f, "the robot stays on the ground beside it: " + robot.Transform.Position);
    }

    [Theory]
    [InlineData("crate", 40f)]
    [InlineData("barrel", 60f)]
    public void Robot_ShovingALightProp_PushesItAtThePaceTheirMassesLeave(string model, float mass)
    {
        var robot = Load(model, 0f, 0f, 0f);
        var prop = FindProp();
        Assert.Equal(mass, prop.GetComponent<Rigidbody>()!.Mass);
        Loop.AddInputFeeder(InputScript.Parse("0 axis \"Joystick Move Y\" 1\n", "shove"));

        // Its pace in the open, on the way to the prop, then while it shoves the prop along.
        Seconds(2f);
        // After two seconds to get up to speed, the distance covered in one second is the pace in
        // m/s.
        var a = robot.Transform.Position;
        Seconds(1f);
        float open = Vector3.Distance(a, robot.Transform.Position);
        // Walks on until the robot is within 0.3 m of the prop, for 600 frames at the most, so
        // that a missed prop cannot hang the test.
        for (int f = 0; f < 600 && Distance(prop, robot.Transform.Position + new Vector3(0f, 0.6f, 0f)) > 0.3f; f++)
        {
            Frames(1);
        }

        // One second of pushing lets the pace level out before two seconds are measured, hence the
        // division by 2 below.
        Seconds(1f);
        var propFrom = prop.Transform.Position;
        var robotFrom = robot.Transform.Position;
        Seconds(2f);
        float shoved = ((prop.Transform.Position - propFrom) with { Y = 0f }).Length() / 2f;
        float pushing = ((robot.Transform.Position - robotFrom) with { Y = 0f }).Length() / 2f;
        // When two bodies move on as one, momentum leaves the pusher its share of the total mass:
        // the 60 kg barrel slows the robot more than the 40 kg crate.
        float share = RobotRig.Mass / (RobotRig.Mass + mass);
        Assert.True(MathF.Abs((pushing / open) - share) < 0.12f, "the robot shoves the " + model + " at " + pushing + " m/s against " + open + " m/s in the open (" + (pushing / open) + ", its mass share " + share + "); the prop goes " + shoved + " m/s");
        // Makes sure that the prop is carried along and the robot is not just scraping past it.
        Assert.True(shoved > 0.5f * pushing, "the " + model + " goes along at " + shoved + " m/s");
    }

    [Theory]
    [InlineData("Brute")]
    [InlineData("Gunner")]
    public void Enemy_PatrollingThroughAParkedCar_WalksRoundIt_AndLeavesItWhereItStands(string kind)
    {
        // The route runs from z = -6 to z = 10, with the car standing across it at z = 2.
        string level = $$"""
            {
              "name": "Car in the way", "description": "Test",
              "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 30], "yaw": 0 },
              "objectives": [ { "instruction": "Defeat it", "kind": "defeat", "position": [0, 0, 2], "radius": 2 } ],
              "items": [ { "model": "car", "position": [0, 0, 2], "yaw": 90 } ],
              "enemies": [ { "kind": "{{kind}}", "objective": 0, "position": [0, 0, -6], "yaw": 180, "route": [[0, 0, -6], [0, 0, 10]] } ]
            }
            """;
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), level);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.OkPresssed();
        var car = FindProp();
        var enemy = SceneObject.FindFirstObjectOfType<Vorn.Game.Enemies.BaseBehaviour>()!;
        var start = car.Transform.Position;
        float furthest = float.NegativeInfinity;
        for (int f = 0; f < 20 * 60; f++)
        {
            Frames(1);
            // The patrol turns back at its end, so the largest Z reached is kept instead of the
            // last one. The 7 m asked for below lie clearly beyond the car.
            furthest = MathF.Max(furthest, enemy.Transform.Position.Z);
        }

        // Its route runs straight through the car: as a kinematic body it used to bulldoze it along.
        float moved = ((car.Transform.Position - start) with { Y = 0f }).Length();
        Assert.True(moved < 0.4f, "the " + kind + " moved the 1,200 kg car " + moved + " m");
        Assert.True(furthest > 7f, "the " + kind + " got past the car (furthest " + furthest + ")");
    }

    private static SceneObject FindProp()
    {
        foreach (var o in GameLoop.Running.Scenes.AllObjects())
        {
            // Layer, body and place together single out the prop; the 1 m tolerance allows for its
            // settling.
            if (o.Layer is GameLayers.Blast && o.GetComponent<Rigidbody>() != null && Vector3.Distance(o.Transform.Position, new Vector3(0f, 0f, 2f)) < 1f)
            {
                return o;
            }
        }

        throw new InvalidOperationException("no loose prop at the test place");
    }

    /// <summary>Distance from a point to the prop's fitted box.</summary>
    private static float Distance(SceneObject prop, Vector3 point)
    {
        // Works in the prop's own axes, so its yaw does not matter. On each axis only the part
        // beyond the half size counts: with a half size of (1, 1, 2), the point (1.5, 0.5, 2)
        // leaves (0.5, 0, 0), a distance of 0.5. A point inside the box gives 0.
        var box = prop.GetComponent<BoxCollider>()!;
        var local = prop.Transform.InverseTransformPoint(point) - box.Center;
        var half = box.Size * 0.5f;
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.Length();
    }
}
