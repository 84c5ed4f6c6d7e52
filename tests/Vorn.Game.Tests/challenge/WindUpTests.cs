/*
 * Plays level 3 until its brute draws back a blow, then checks what the wind-up shows and whether
 * the blow lands. The set-up places the robot six metres in front of the brute and lets it come
 * on; the tests wait for the tell, note the robot's health and either leave the robot there or
 * move it away. The last test builds a brute directly and checks how aggression sets its lunge and
 * speed.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Session;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Challenge;

/// <summary>A brute's blow is shown coming for its wind-up (pose, glow, sound): a robot that stays is struck, one that steps away is not.</summary>
public sealed class WindUpTests : GameplayFixture
{
    private (BaseBehaviour Brute, SceneObject Rig, WindUpTell Tell) YardBruteFacingTheRobot()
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
        // The brute's position is read only after the level has run for a moment, so the six
        // metres are measured from where it stands then.
        Move(rig, brute.Transform.Position + (brute.Transform.Forward * 6f) + new Vector3(0, 0.1f, 0));
        return (brute, rig, brute.GetComponent<WindUpTell>()!);
    }

    private static void Move(SceneObject rig, Vector3 at)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
    }

    /// <summary>Runs until the brute's first wind-up shows; returns its length in seconds as it plays.</summary>
    private float UntilTheWindUp(WindUpTell tell)
    {
        // Stepping one frame at a time stops at the first frame of the wind-up, so callers can
        // time it from its start. The limit is 15 seconds.
        for (int i = 0; i < 60 * 15 && tell.Showing == 0; i++)
        {
            Frames(1);
        }

        Assert.True(tell.Showing > 0, "the brute never wound up a blow");
        return 0f;
    }

    [Fact]
    public void WindUp_ShowsTheGlowAndSounds_ForTheLevelsWindUp_ThenTheBlowLands()
    {
        var (brute, _, tell) = YardBruteFacingTheRobot();
        var pool = PlayerHealthManager.Instance!;
        UntilTheWindUp(tell);
        float before = pool.playerHealthAmount;
        // Showing is zero when no blow is drawn back and otherwise counts from one, hence the
        // minus one for the glow's index.
        Assert.True(tell.Glows[tell.Showing - 1]!.ActiveSelf);
        Assert.True(tell.Source!.IsPlaying || tell.Count > 0);
        Assert.True(brute.WindUp >= 0.5f, "level 3 is gentle: a long wind-up, got " + brute.WindUp);

        int frames = 0;
        while (tell.Showing > 0 && frames < 300)
        {
            Frames(1);
            frames++;
            Assert.Equal(before, pool.playerHealthAmount); // nothing lands while the blow is drawn back
        }

        // The tolerance is nine frames either way: a wind-up of 0.5 s may show for 21 to 39
        // frames.
        Assert.InRange(frames / 60f, brute.WindUp - 0.15f, brute.WindUp + 0.15f);
        Assert.False(tell.Glows[0]!.ActiveSelf || tell.Glows[1]!.ActiveSelf || tell.Glows[2]!.ActiveSelf);
        // The blow lands only after the tell has gone out, so the strike is given a little more
        // time before health is compared.
        Seconds(0.6f);
        Assert.True(pool.playerHealthAmount < before, "the robot stood still and was not struck");
    }

    [Fact]
    public void WindUp_SteppingAwayWhileItShows_TheBlowMisses()
    {
        var (brute, rig, tell) = YardBruteFacingTheRobot();
        var pool = PlayerHealthManager.Instance!;
        UntilTheWindUp(tell);
        float before = pool.playerHealthAmount;

        // Three metres straight back from the brute, the moment the tell shows.
        var away = rig.Transform.Position - brute.Transform.Position;
        // Height is dropped before normalizing, so the full three metres are covered along the
        // ground.
        away.Y = 0f;
        Move(rig, rig.Transform.Position + (Vector3.Normalize(away) * 3f));
        for (int i = 0; i < 60 && tell.Showing > 0; i++)
        {
            Frames(1);
        }

        // The same wait in which a robot that stays is struck, so unchanged health means a miss
        // and not a blow still to come.
        Seconds(0.6f);
        Assert.Equal(before, pool.playerHealthAmount);
    }

    /// <summary>
    /// The steps are uneven: speed gains 0.4 over the first half of the range and 1.0 over the
    /// second. Animation speed follows as a third of the speed, so 3.6 plays at 1.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, 3.2f)]
    [InlineData(0.5f, 1f, 3.6f)]
    [InlineData(1f, 1.5f, 4.6f)]
    public void Aggression_ABolderBrute_ComesOnFaster_AndStepsInWithItsBlows(float aggression, float lunge, float speed)
    {
        var brute = Vorn.Game.Content.Enemies.EnemyPrefabs.Create(Loop, Vorn.Game.Content.Enemies.EnemyKind.Brute, new Vector3(0, 0, 0), 0f, new List<Vector3> { Vector3.Zero },
            tuning: new Vorn.Game.Content.Enemies.EnemyTuning { Aggression = aggression }, rules: new ChallengeRules(Difficulty.Normal, new Assists()));

        Assert.Equal(lunge, brute.Tell!.LungeDistance, 3);
        Assert.Equal(speed, brute.Speed, 3);
        Assert.Equal(speed / 3f, brute.AnimationSpeed, 3);
    }
}
