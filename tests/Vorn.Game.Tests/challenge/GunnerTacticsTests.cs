/*
 * Plays a loaded level frame by frame to check how a gunner moves while it fights. The shared
 * set-up starts the level, brings a gunner into the scene and puts the robot in front of it. Each
 * test then runs frames and judges the gunner by its state, its move and shot counts and where it
 * stands. Sixty frames count as one second.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Challenge;

/// <summary>Gunners fight inside their attack state: they back off from a robot that comes close, step aside and keep shooting.</summary>
public sealed class GunnerTacticsTests : GameplayFixture
{
    private (ShootingBehaviour Gunner, SceneObject Rig) GunnerFacingTheRobot(int level, float metres)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        // A gunner may appear only after earlier objectives are done, so they are completed one by
        // one until one is found. The objective count bounds the loop, so a level without gunners
        // fails at the first use below rather than hanging.
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<ShootingBehaviour>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        var gunner = SceneObject.FindFirstObjectOfType<ShootingBehaviour>()!;
        Seconds(1.5f);
        var rig = c.PlayerMain!;
        PlayerHealthManager.Instance!.playerHealthAmount = 100_000f; // the fight goes on
        Hold(rig, gunner.Transform.Position + (gunner.Transform.Forward * metres) + new Vector3(0, 0.1f, 0));
        return (gunner, rig);
    }

    /// <summary>
    /// Sets the body and the transform together so that physics and scene agree on the place, and
    /// clears the velocity so that the robot does not carry on with its earlier motion.
    /// </summary>
    private static void Hold(SceneObject rig, Vector3 at)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
    }

    private static float Apart(Component a, SceneObject b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void Gunner_BacksOff_FromARobotThatComesClose()
    {
        var (gunner, rig) = GunnerFacingTheRobot(2, 9f);
        var standAt = rig.Transform.Position;
        for (int i = 0; i < 60 * 8 && gunner.AttackState != State.Attack; i++)
        {
            Frames(1);
        }

        Assert.Equal(State.Attack, gunner.AttackState);

        // The robot closes to three metres; within a few ticks the gunner is back at its distance.
        var toGunner = Vector3.Normalize(gunner.Transform.Position - standAt);
        // The direction is a unit vector from robot to gunner, so stepping back along it leaves
        // the robot three metres away on the side it came from.
        Hold(rig, gunner.Transform.Position - (toGunner * 3f));
        float far = 0f;
        for (int i = 0; i < 60 * 10; i++)
        {
            Frames(1);
            // Keeps the widest gap seen, so a gunner that backs off and later comes in again still
            // passes.
            far = MathF.Max(far, Apart(gunner, rig));
        }

        Assert.True(gunner.Moves > 0, "the gunner never moved in its fight");
        Assert.True(far >= gunner.KeepDistance * 0.75f, "the gunner stayed within " + far + " m of the robot; it keeps " + gunner.KeepDistance);
    }

    [Fact]
    public void Gunner_StepsAsideBetweenBursts_AndStillShoots()
    {
        var (gunner, rig) = GunnerFacingTheRobot(2, 10f);
        var positions = new List<Vector3>();
        for (int i = 0; i < 60 * 25; i++)
        {
            Frames(1);
            if (i % 60 == 0)
            {
                positions.Add(gunner.Transform.Position);
            }
        }

        Assert.True(gunner.ShotCount > 3, "the gunner fired " + gunner.ShotCount + " shots in 25 s");
        Assert.True(gunner.Moves >= 2, "the gunner moved " + gunner.Moves + " times in 25 s");
        float spread = 0f;
        foreach (var p in positions)
        {
            // Measured from the first sample, not between successive ones, so small steps back and
            // forth do not add up to a pass.
            spread = MathF.Max(spread, Vector3.Distance(p, positions[0]));
        }

        Assert.True(spread > 2f, "the gunner stood within " + spread + " m for the whole fight");
        Assert.InRange(Apart(gunner, rig), 4f, gunner.AttackRange + 2f);
    }
}
