/*
 * Plays a one-level game whose crane carries a container 10 m along z and drops it, and checks the
 * CraneLoad at each stage. Load writes the level file, starts the scene and gets past the
 * briefing; the tests then step frames and read the load's state. One test leaves the ground empty
 * and checks timing, warning and resting place, the other holds the robot and a brute under the
 * drop and checks the damage.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>A gantry crane's container: it rides the trolley, warns where it will land, falls, strikes what stands under it and stays.</summary>
public sealed class CraneDropTests : LevelFolderFixture
{
    /// <summary>
    /// The enemies text is pasted into the JSON as it stands, so it must be a whole "enemies"
    /// member with its trailing comma, or empty. With enemies the objective becomes "defeat", for
    /// them to complete; without, it is a place to reach at z -80, far from the robot, so the level
    /// does not end during the test.
    /// </summary>
    private CraneLoad Load(Vector3 player, string enemies = "")
    {
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), $$"""
            {
              "name": "Crane", "description": "Test",
              "primaryPlayer": { "playerIndex": 0, "position": [{{player.X}}, 0, {{player.Z}}], "yaw": 0 },
              "objectives": [ { "instruction": "Wait", "kind": "{{(enemies.Length > 0 ? "defeat" : "reach")}}", "position": [0, 0, -80], "radius": 2 } ],
              {{enemies}}
              "craneDrops": [ { "gantry": true, "from": [0, 12, 40], "to": [0, 12, 30], "speed": 5, "delay": 1, "damage": 40 } ]
            }
            """);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.OkPresssed();
        Frames(2);
        return SceneObject.FindFirstObjectOfType<CraneLoad>()!;
    }

    [Fact]
    public void CraneDrop_RidesTheTrolley_WarnsWhereItWillLand_FallsThere_AndStays()
    {
        var load = Load(new Vector3(20, 0, 50));
        var start = load.Transform.Position;
        // Still within the crane's delay of 1 s, so the load must not have moved.
        Seconds(0.8f);
        Assert.Equal(start, load.Transform.Position);
        Assert.False(load.Warning!.ActiveSelf);

        // Off along the boom: the ring below the drop is lit, and its ground is a hazard to keep off.
        Seconds(1f);
        // About 1.8 s in: past the delay, but short of the 2 s that 10 m takes at speed 5.
        Assert.True(load.Warning.ActiveSelf);
        Assert.True(load.Danger!.Enabled);
        Assert.False(load.Released);
        Assert.True(load.Transform.Position.Y > 9f, "it hangs high: " + load.Transform.Position);

        // The limit of 600 frames makes a load that never lands fail the assertion below instead
        // of hanging the run.
        for (int f = 0; f < 60 * 10 && !load.Landed; f++)
        {
            Frames(1);
        }

        Assert.True(load.Landed, "it never landed");
        Assert.True(Log.Contains(CraneLoad.ReleasedLog) && Log.Contains(CraneLoad.LandedLog));
        Seconds(4f);
        var at = load.Transform.Position;
        Assert.True(MathF.Abs(at.X) < 0.6f && MathF.Abs(at.Z - 30f) < 0.8f && at.Y < 0.3f, "it lies where the crane let it go, on the ground: " + at);
        Assert.True(load.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        Assert.False(load.Warning.ActiveSelf);
        Assert.False(load.Danger.Enabled);

        // A heavy obstacle now: agents walk round it.
        Assert.True(load.GetComponent<NavObstacle>()!.CarvedCells > 0);
    }

    [Fact]
    public void CraneDrop_LandingOnTheRobot_StrikesItOnce_AndAnEnemyUnderItTakesItsHits()
    {
        // Robot and brute stand on either side of the landing point at z 30, 1.5 m and 2 m from it
        // along z.
        var load = Load(new Vector3(0, 0, 31.5f), """
            "enemies": [ { "kind": "Brute", "objective": 0, "presentFromStart": true, "position": [0.5, 0, 28], "yaw": 0, "route": [[0.5, 0, 28]], "health": 400 } ],
            """);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        var robot = SceneObject.FindWithTag("Player")!;
        var pool = PlayerHealthManager.Instance!;
        pool.playerHealthAmount = 100f;
        // Both are put back before every frame, since either could otherwise walk or be pushed out
        // from under the load before its release.
        for (int f = 0; f < 60 * 10 && !load.Released; f++)
        {
            // The robot and the brute hold their places under it.
            Hold(robot, new Vector3(0, 0.05f, 31.5f));
            brute.Transform.Position = new Vector3(0.5f, 0, 28);
            Frames(1);
        }

        // Read only after the release, so harm done while waiting is not counted as the
        // container's.
        float before = pool.playerHealthAmount;
        float bruteBefore = brute.Health;
        for (int f = 0; f < 60 * 5 && !load.Landed; f++)
        {
            Frames(1);
        }

        Assert.True(load.Landed);
        Assert.Equal(1, load.StruckPlayer);
        Assert.Equal(1, load.StruckEnemies);
        Assert.True(pool.playerHealthAmount <= before - 39f, "the robot under it took " + (before - pool.playerHealthAmount));
        Assert.True(brute.Health <= bruteBefore - 100f, "the brute under it took " + (bruteBefore - brute.Health));
        Seconds(2f);
        // One strike costs 40, two would cost 80 and fail this strict comparison.
        Assert.True(pool.playerHealthAmount > before - 80f, "it struck only once");
    }

    /// <summary>
    /// Sets body and transform together and clears the velocity, so that neither a differing
    /// position nor gathered speed carries the rig off its place.
    /// </summary>
    private static void Hold(SceneObject rig, Vector3 at)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
    }
}
