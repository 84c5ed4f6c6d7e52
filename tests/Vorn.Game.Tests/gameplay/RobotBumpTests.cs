using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>The robot walking into loose props on the plaza, through the controls: heavy ones stop it, light ones it shoves.</summary>
public sealed class RobotBumpTests : GameplayFixture, IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vorn-bump-" + Guid.NewGuid().ToString("N"));

    public RobotBumpTests()
    {
        Directory.CreateDirectory(folder);
        LevelCatalog.Use(folder);
        GameEntry.RegisterScenes(Loop.Registry);
    }

    public new void Dispose()
    {
        LevelCatalog.Use(null);
        Directory.Delete(folder, true);
        base.Dispose();
    }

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
        File.WriteAllText(Path.Combine(folder, "level01.json"), level);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        Seconds(1f);
        return c.PlayerMain!;
    }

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
        var along = prop.Transform.Forward with { Y = 0f };

        Loop.AddInputFeeder(InputScript.Parse("0 axis \"Joystick Move Y\" 1\n" + (sprint ? "0 press Sprint\n" : string.Empty), "bump"));
        float nearest = float.PositiveInfinity;
        for (int f = 0; f < 360; f++)
        {
            Frames(1);
            nearest = MathF.Min(nearest, Distance(prop, robot.Transform.Position + new Vector3(0f, 0.6f, 0f)));
        }

        var moved = (prop.Transform.Position - propStart) with { Y = 0f };
        Assert.True(nearest < 0.6f, "the robot reached the " + model + " (came within " + nearest + " m of it)");
        Assert.InRange(moved.Length(), minMove, maxMove);
        float sideways = MathF.Abs(Vector3.Dot(robot.Transform.Position - robotStart, Vector3.Normalize(along)));
        Assert.True(sideways >= minSlide, "the robot got " + sideways + " m along the " + model);
        Assert.True(float.IsFinite(robot.Transform.Position.X) && robot.Transform.Position.Y < 1.5f, "the robot stays on the ground beside it: " + robot.Transform.Position);
    }

    private static SceneObject FindProp()
    {
        foreach (var o in GameLoop.Running.Scenes.AllObjects())
        {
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
        var box = prop.GetComponent<BoxCollider>()!;
        var local = prop.Transform.InverseTransformPoint(point) - box.Center;
        var half = box.Size * 0.5f;
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.Length();
    }
}
