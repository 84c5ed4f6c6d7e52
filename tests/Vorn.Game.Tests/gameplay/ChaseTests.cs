/*
 * Drives a getaway van through a small level written for the purpose and watches its speed,
 * position and effect on the objectives. Load writes the level, starts it and returns the van; the
 * robot's starting distance decides whether the van waits or bolts at once. The tests then cover
 * the three endings: it reaches the end of its route and the level is lost, it is shot to a stop,
 * or it keeps driving round because escaping is switched off.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Xunit.Abstractions;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>A getaway van on its route: it waits, bolts when the robot comes near, brakes into corners, stops when shot enough, and gets away at the end.</summary>
public sealed class ChaseTests : LevelFolderFixture
{
    private readonly ITestOutputHelper output;

    public ChaseTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// The van starts at z = -50 and sets off when the robot is within 16 m. A playerZ of -20 is 30
    /// m away and leaves it waiting, while -40 is 10 m away and sets it off. The second objective
    /// keeps the level open after the van is stopped. The file must be written before the scene is
    /// loaded.
    /// </summary>
    private Getaway Load(bool escapes, float playerZ)
    {
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), $$"""
            {
              "name": "Chase", "description": "Test",
              "primaryPlayer": { "playerIndex": 0, "position": [-58, 0, {{playerZ}}], "yaw": 0 },
              "objectives": [ { "instruction": "Stop the van", "kind": "chase" }, { "instruction": "Then here", "kind": "reach", "position": [0, 0, 40], "radius": 2 } ],
              "chases": [ { "objective": 0, "presentFromStart": true, "model": "truck", "speed": 6, "hits": 5, "setOff": 16, "escapes": {{(escapes ? "true" : "false")}},
                            "points": [[-58, 0, -50], [-58, 0, -58], [2.5, 0, -58], [2.5, 0, -112]] } ]
            }
            """);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.OkPresssed();
        Frames(2);
        return SceneObject.FindFirstObjectOfType<Getaway>()!;
    }

    [Fact]
    public void Getaway_WaitsUntilTheRobotComesNear_ThenRunsItsRoute_BrakingIntoTheCorner_AndGetsAway()
    {
        var van = Load(escapes: true, playerZ: -20f);
        var start = van.Transform.Position;
        // Three seconds at 30 m must not move it at all; the position is compared exactly.
        Seconds(3f);
        Assert.False(van.Fleeing);
        Assert.Equal(start, van.Transform.Position);

        // The robot steps up to 16 m: off it goes.
        var robot = SceneObject.FindWithTag("Player")!;
        // z = -36 is 14 m from the van, inside the 16 m at which it bolts.
        Warp(robot, new Vector3(-58, 0.1f, -36));
        float slowest = float.PositiveInfinity, fastest = 0f;
        int frames = 0;
        // The limit of 3,600 frames is one minute at 60 frames a second, so a stuck van fails the
        // test instead of hanging it.
        while (!van.GotAway && frames < 60 * 60)
        {
            Frames(1);
            frames++;
            // The first 120 frames are left out, because the low speeds of the standing start
            // would otherwise pass for braking.
            if (van.Fleeing && frames > 120)
            {
                float s = van.CurrentSpeed;
                var p = van.Transform.Position;
                // The two inner points of the route are its corners; speeds within 2 m of either
                // count as corner speeds.
                if (Vector3.Distance(p, new Vector3(-58, 0, -58)) < 2f || Vector3.Distance(p, new Vector3(2.5f, 0, -58)) < 2f)
                {
                    slowest = MathF.Min(slowest, s);
                }

                fastest = MathF.Max(fastest, s);
            }
        }

        output.WriteLine("got away after " + (frames / 60f) + " s; speed " + slowest + " in corners, " + fastest + " at most");
        Assert.True(van.GotAway, "the van never reached the end of its route");
        // The level sets a speed of 6, so the van must come close to it and may exceed it only by
        // a rounding margin.
        Assert.InRange(fastest, 5.5f, 6.05f);
        // At a top speed of 6 m/s this asks for less than 3.6 m/s somewhere in the corners.
        Assert.True(slowest < fastest * 0.6f, "it took the corners at " + slowest + " m/s");

        // 8 + 60 + 54 m at 6 m/s, and the corners: about 23 s.
        Assert.InRange(frames / 60f, 20f, 30f);
        // An escape loses the level even though a second objective was still open.
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        Assert.True(Log.Contains(Getaway.EscapedLog));
    }

    [Fact]
    public void Getaway_ShotEnoughTimes_StopsSmoking_AndCompletesItsObjectiveOnce()
    {
        var van = Load(escapes: true, playerZ: -40f);
        // Read before the first hit, so the checks below measure only what stopping the van
        // changes.
        int objectives = GameManager.Instance.Objectives;
        Seconds(2f);
        Assert.True(van.Fleeing, "the robot 10 m away sets it off");

        // The robot's bullets: one damage message each, whatever the amount.
        float before = 0f;
        for (int hit = 1; hit <= 5; hit++)
        {
            // Taken just before each hit, so after the loop it holds the speed left by the first
            // four hits, before the fifth stops the van.
            before = van.CurrentSpeed;
            Assert.True(van.SceneObject.SendMessage("ApplyDamage", 20f) > 0);
            Seconds(0.4f);
        }

        Assert.True(van.Stopped);
        Assert.Equal(5, van.Hits);
        Assert.True(van.Smoke!.IsPlaying);
        var at = van.Transform.Position;
        Seconds(3f);
        Assert.Equal(at, van.Transform.Position);
        Assert.Equal(0f, van.CurrentSpeed);
        Assert.Equal(objectives - 1, GameManager.Instance.Objectives);
        // The log line and the single drop in the objective count together show that the stop is
        // handled once.
        Assert.Equal(1, Log.Count(Getaway.StoppedLog));

        // More hits on the stopped wreck count for nothing.
        van.SceneObject.SendMessage("ApplyDamage", 20f);
        // Gives a second completion time to show itself before the count is read again.
        Seconds(0.5f);
        Assert.Equal(objectives - 1, GameManager.Instance.Objectives);
        Assert.True(before < 6f, "each hit slows it: it ran at " + before + " m/s after four");
    }

    [Fact]
    public void Getaway_ThatDoesNotEscape_DrivesItsRoundAgain()
    {
        var van = Load(escapes: false, playerZ: -40f);
        // One pass of this route takes about 23 s, so after 40 s the van has been past its end and
        // is on another round.
        Seconds(40f);
        Assert.False(van.GotAway);
        Assert.True(van.Fleeing);
        // No status means the level has been neither won nor lost.
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.True(van.CurrentSpeed > 0f);
    }

    /// <summary>
    /// Moves the robot at once instead of walking it. Body and transform are set to the same place
    /// so that neither pulls the other back, and the velocity is cleared so that no earlier motion
    /// carries on.
    /// </summary>
    private static void Warp(SceneObject robot, Vector3 at)
    {
        var body = robot.GetComponent<Vorn.Engine.Physics.Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        robot.Transform.Position = at;
    }
}
