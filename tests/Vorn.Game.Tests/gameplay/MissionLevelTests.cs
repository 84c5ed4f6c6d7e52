/*
 * One level file with a rescue, a car, a route and a sliding target is loaded as the game loads
 * it, then played with scripted input. Load starts the level and closes the briefing, so both
 * tests begin with the player in control. The first test plays the two objectives in order, as the
 * car appears only once the rescue is counted; the second leaves the player idle and watches the
 * scenery move.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>Rescues, vehicles, routes and moving targets written in a level file, played through the controls.</summary>
public sealed class MissionLevelTests : LevelFolderFixture
{
    /// <summary>
    /// The "objective" fields are indices from 0 into "objectives". The survivor stands 5 units
    /// ahead of the player's start and the pad 5 units behind it, so walking straight forward and
    /// then back completes the rescue.
    /// </summary>
    private const string Level = """
        {
          "name": "Mission test",
          "description": "Test",
          "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 8], "yaw": 0 },
          "objectives": [
            { "instruction": "Carry the survivor to the pad", "kind": "rescue" },
            { "instruction": "Throw the car over", "kind": "vehicle" }
          ],
          "persons": [ { "objective": 0, "position": [0, 0, 3], "yaw": 180, "dropOff": [0, 0, 13], "variant": 2 } ],
          "vehicles": [ { "objective": 1, "kind": "car", "position": [2.6, 0, 8], "yaw": 0 } ],
          "routes": [ { "points": [[-8, 0, 2], [-8, 0, 12]], "model": "jeep", "speed": 4 } ],
          "movingTargets": [ { "position": [6, 0, -4], "yaw": 90, "distance": 4, "duration": 1, "delay": 1 } ]
        }
        """;

    public MissionLevelTests()
    {
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), Level);
    }

    private Vorn_GameController Load()
    {
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        return c;
    }

    [Fact]
    public void LevelFile_RescueThenVehicle_EachCountOnce_AndWinTheLevel()
    {
        var c = Load();
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.Equal(2, Game.Objectives);
        var person = SceneObject.FindFirstObjectOfType<RescueAI>()!;
        Assert.NotNull(person);
        Assert.Null(SceneObject.FindFirstObjectOfType<CheckGroundDistance>());   // its objective is not current yet

        // Walk into the survivor, then back onto the pad behind the start.
        Loop.AddInputFeeder(InputScript.Parse("0 axis \"Joystick Move Y\" 1\n2.5 axis \"Joystick Move Y\" 0\n4.5 axis \"Joystick Move Y\" -1\n12 axis \"Joystick Move Y\" 0\n", "rescue"));
        // Stops as soon as the rescue is counted. The frame limit makes a failed rescue end at the
        // assertion below instead of looping forever.
        for (int i = 0; i < 900 && Game.Objectives == 2; i++)
        {
            Frames(1);
        }

        Assert.Equal(1, Game.Objectives);
        var car = SceneObject.FindFirstObjectOfType<CheckGroundDistance>();
        Assert.NotNull(car);

        // The robot walks up beside the car, waits for the check to arm, and jumps: the landing throws it.
        var robot = c.PlayerMain!;
        // The rescue has moved the robot, so the car is brought to it, at the same 2.6 units to
        // the side that the level file gives it from the player's start.
        car!.Transform.Position = robot.Transform.Position + new Vector3(2.6f, 0f, 0f) with { Y = 0f };
        Seconds(6f);
        Loop.AddInputFeeder(InputScript.Parse("0 tap Jump\n", "jump"));
        Seconds(12f);

        Assert.True(car.Reported);
        // The 12 seconds after the jump leave time for a second report, so a count of 1 shows that
        // the car reports only once.
        Assert.Equal(1, Log.Count(CheckGroundDistance.TaskLog));
        Assert.Equal(0, Game.Objectives);
    }

    [Fact]
    public void LevelFile_RouteRider_RidesItsOwnRouteAndIsGone_AndTheMovingTargetSlides()
    {
        Load();
        // The route's rider, not one of the traffic cars (which ride the map's lanes).
        var routeRider = GameLoop.Running.Scenes.AllObjects().Select(o => o.GetComponent<WaypointRider>()).First(r => r != null && r.GetComponent<TrafficCar>() == null)!;
        // Both objects are looked up before time passes, because the rider is destroyed at the end
        // of its route and could not be found afterwards.
        var target = SceneObject.FindFirstObjectOfType<MoveTargetDemo>()!;
        var start = target.Transform.Position;
        Seconds(1.6f);
        // After the 1 second delay, 0.6 of the 1 second slide has run; at an even pace that is 2.4
        // of its 4 units.
        Assert.True(Vector3.Distance(start, target.Transform.Position) > 2f);
        Seconds(3f);
        // The route is 10 units long at speed 4, so it takes 2.5 seconds, well within the 4.6 that
        // have passed.
        Assert.True(routeRider.SceneObject.IsDestroyed);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }
}
