/*
 * Plays level 3 in the real gameplay scene and checks the fight between the brute and the player's
 * robot. Each test registers the scenes, chooses the level through the menus, loads the scene and
 * presses OK, then gives the brute 1.5 seconds to settle on its route before moving the robot into
 * its path. One test follows the fight through to the win panel, the other measures how near the
 * brute comes. Progress is read from shared objects such as GameManager.Instance and
 * PlayerHealthManager.Instance, so the scene must be loaded first.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Enemies;

/// <summary>The yard brute of level 3 against the real robot rig, in the shipped gameplay scene.</summary>
public sealed class EnemyInLevelTests : GameplayFixture
{
    [Fact]
    public void YardBrute_SeesTheRobot_ChasesIt_AndItsSwingsCostHealth_ThenFiveHitsWinTheLevel()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(3, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        Assert.Equal(1, GameManager.Instance.Objectives);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Assert.Equal(100f, brute.Health);
        Seconds(1.5f); // on its route and facing the way it walks

        // Put the robot a few metres in front of the brute, inside its view cone.
        var rig = c.PlayerMain!;
        var at = brute.Transform.Position + (brute.Transform.Forward * 6f) + new Vector3(0, 0.1f, 0);
        var body = rig.GetComponent<Rigidbody>()!;
        // Both the rigidbody and the transform are moved, so physics and scene agree on the new
        // place, and the velocity is cleared so no earlier motion carries on from there.
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
        var pool = PlayerHealthManager.Instance!;
        float before = pool.playerHealthAmount;

        // Allows up to 20 seconds (1200 frames) for the chase and the first swing, and stops on
        // the first frame that shows a loss of health.
        for (int i = 0; i < 60 * 20 && pool.playerHealthAmount >= before; i++)
        {
            Frames(1);
        }

        Assert.True(pool.playerHealthAmount < before, "the brute never hurt the robot");
        Assert.Same(rig.Transform, brute.View!.Target);
        Assert.Contains(Log.Captured, e => e.Text.StartsWith("ApplyDamage of RobotHealthManager called with Amount ", StringComparison.Ordinal));

        // Five hits of 20 use up exactly the 100 health checked above.
        for (int hit = 0; hit < 5; hit++)
        {
            brute.SceneObject.SendMessage("ApplyDamage", 20f);
        }

        Assert.True(brute.IsDead);
        // The objective is counted down only after the brute's DelayTime, so the check waits that
        // long plus a small margin.
        Seconds(brute.DelayTime + 0.2f);
        Assert.Equal(0, GameManager.Instance.Objectives);
        Assert.True(SaveData.Instance.Coins > 0);
        Seconds(c.GameWinDelay + 0.1f);
        // The last playable level ends on a different panel from the others, so the expected one
        // depends on the level number.
        var panel = c.currentLevel == c.PlayableLevels ? c.Game_Elements.FinalComplete : c.Game_Elements.LevelComplete;
        Assert.True(panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(6f, false)]
    [InlineData(12f, false)]
    [InlineData(6f, true)]
    [InlineData(12f, true)]
    public void YardBrute_EndsItsApproachWithinAttackRange_OutsideTheRobotsCapsule(float startDistance, bool walkIntoIt)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(3, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Seconds(1.5f);

        var rig = c.PlayerMain!;
        var at = brute.Transform.Position + (brute.Transform.Forward * startDistance) + new Vector3(0, 0.1f, 0);
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
        var hands = new Play.PlayerHands();
        Loop.AddInputFeeder(hands);
        if (walkIntoIt)
        {
            // The player turns to the brute and holds "forward" into it.
            var toBrute = brute.Transform.Position - at;
            // Forward is -Z at yaw 0, hence the two minus signs. A brute straight along -Z gives
            // 0°, one along +X gives Atan2(-1, 0), or -90°.
            float yaw = MathF.Atan2(-toBrute.X, -toBrute.Z) * (180f / MathF.PI);
            rig.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            body.Rotation = rig.Transform.Rotation;
            // The camera takes the same yaw, so view and robot both face the brute before the key
            // is held.
            SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!.Yaw = yaw;
            hands.Hold(Key.W);
        }

        float bruteRadius = brute.GetComponent<CapsuleCollider>()!.Radius;
        float robotRadius = rig.GetComponent<CapsuleCollider>()!.Radius;
        // Starts at infinity so the first measured distance replaces it.
        float closest = float.PositiveInfinity;
        bool attacked = false;
        for (int i = 0; i < 60 * 10; i++)
        {
            Frames(1);
            closest = MathF.Min(closest, Flat(brute.Transform.Position - rig.Transform.Position));
            // Latched, because the brute may have left the attack state again by the last frame.
            attacked |= brute.AttackState == State.Attack;
        }

        Assert.True(attacked, "the brute never attacked");
        // Two upright capsules touch when their centres are the sum of their radii apart on the
        // flat. The 0.02 allows for slight overlap while physics pushes them apart.
        Assert.True(closest >= bruteRadius + robotRadius - 0.02f, $"the brute came within {closest} m of the robot's centre");
        if (!walkIntoIt)
        {
            // Standing still, the robot has the brute at arm's length, where it stopped.
            float end = Flat(brute.Transform.Position - rig.Transform.Position);
            // At rest no overlap is tolerated: the brute must stand between touching distance and
            // its attack range.
            Assert.InRange(end, bruteRadius + robotRadius, brute.AttackRange);
            Assert.True(Flat(rig.Transform.Position - at) < 0.05f, "the brute pushed the robot");
        }
    }

    /// <summary>
    /// Height is dropped because the robot is placed 0.1 above the brute's level, which would
    /// otherwise lengthen the distance.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
