using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Challenge;

/// <summary>
/// Enemies fight back whatever the robot does: a brute's blow comes on through the flinches of the
/// shots that hit it and lands once per swing, a bold brute steps in to reach a robot that backs
/// away (and not past one that stands close), an enemy shot from behind turns on whoever shoots,
/// and a gunner with the robot in its face shoots before it backs off.
/// </summary>
public sealed class FightBackTests : GameplayFixture
{
    private Vorn_GameController Level(int level)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        return c;
    }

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

    [Theory]
    [InlineData(0f)]    // left alone
    [InlineData(0.35f)] // shot as fast as a person clicks
    [InlineData(0.6f)]
    public void Brute_ShotWhileItWindsUp_StillLandsItsBlows_OnePerSwing(float shotEvery)
    {
        var c = Level(3);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        brute.Health = brute.MaxHealth = 100_000f; // it stands through every shot
        Seconds(1.5f);
        var rig = c.PlayerMain!;
        var tell = brute.Tell!;
        Hold(rig, brute.Transform.Position + (brute.Transform.Forward * 2f) + new Vector3(0, 0.1f, 0));
        var pool = PlayerHealthManager.Instance!;
        pool.playerHealthAmount = 100_000f;
        int blows = 0;
        PlayerHealthManager.Hurt += _ => blows++;

        float next = 1f;
        for (int f = 0; f < 60 * 10; f++)
        {
            Frames(1);
            float t = (f + 1) / 60f;
            if (shotEvery > 0f && t >= next)
            {
                brute.ApplyDamage(20f);
                next += shotEvery;
            }
        }

        Assert.True(tell.Count >= 3, "the brute wound up only " + tell.Count + " blows in 10 s");
        Assert.True(blows >= 3, "shot every " + shotEvery + " s, the brute landed " + blows + " blows of " + tell.Count + " wound up");
        Assert.True(blows <= tell.Count, blows + " blows landed from " + tell.Count + " swings: a flinch let one swing strike twice");
    }

    [Theory]
    [InlineData(2.6f, true)]  // out of reach: it steps in to the blow's reach
    [InlineData(1.2f, false)] // already within reach: it strikes from where it stands
    public void Lunge_StepsInToTheBlowsReach_NotPastIt(float metres, bool stepsIn)
    {
        Level(3);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        brute.isStarted = false; // held: only the lunge moves it
        brute.Agent!.Enabled = false;
        var tell = brute.Tell!;
        tell.LungeDistance = 1.5f;
        var target = brute.Transform.Position + (brute.Transform.Forward * metres);
        var from = brute.Transform.Position;

        tell.Lunge(target);
        Seconds(0.5f);

        var to = target - brute.Transform.Position;
        float apart = new Vector2(to.X, to.Z).Length();
        if (stepsIn)
        {
            Assert.Equal(1, tell.Lunges);
            Assert.InRange(apart, tell.StrikeReach - 0.1f, tell.StrikeReach + 0.1f);
        }
        else
        {
            Assert.Equal(0, tell.Lunges);
            Assert.Equal(from, brute.Transform.Position);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Brute_ShotFromBehind_TurnsOnTheShooter(bool shot)
    {
        var c = Level(3);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        brute.Health = brute.MaxHealth = 100_000f;
        brute.isStarted = false;
        brute.Agent!.Enabled = false;
        Seconds(1.5f);

        // Six metres straight behind it: outside its view cone.
        var rig = c.PlayerMain!;
        var behind = brute.Transform.Position - (brute.Transform.Forward * 6f) + new Vector3(0, 0.1f, 0);
        Hold(rig, behind);
        Seconds(1.2f);
        Assert.Null(brute.View!.Target);

        if (shot)
        {
            brute.ApplyDamage(20f);
        }

        for (int i = 0; i < 60 * 2 && brute.View.Target == null; i++)
        {
            Hold(rig, behind);
            Frames(1);
        }

        Assert.Equal(shot, brute.View.Target != null);
    }

    [Fact]
    public void Gunner_WithTheRobotInItsFace_ShootsBeforeItBacksOff()
    {
        var c = Level(2);
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<ShootingBehaviour>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        var gunner = SceneObject.FindFirstObjectOfType<ShootingBehaviour>()!;
        Seconds(1.5f);
        var rig = c.PlayerMain!;
        PlayerHealthManager.Instance!.playerHealthAmount = 100_000f;
        Hold(rig, gunner.Transform.Position + (gunner.Transform.Forward * 3f) + new Vector3(0, 0.1f, 0));
        for (int i = 0; i < 60 * 8 && gunner.AttackState != State.Attack; i++)
        {
            Frames(1);
        }

        Assert.Equal(State.Attack, gunner.AttackState);
        Assert.True(Apart(gunner, rig) < gunner.KeepDistance * 0.65f, "the robot is not too close for the gunner's liking");
        for (int i = 0; i < 60 * 4 && gunner.Moves == 0; i++)
        {
            Frames(1);
        }

        Assert.True(gunner.Moves > 0, "the gunner never backed off from a robot in its face");
        Assert.True(gunner.ShotCount > 0, "the gunner backed off without a shot");
    }
}
