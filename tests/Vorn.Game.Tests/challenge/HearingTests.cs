using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Challenge;

/// <summary>An enemy coming from behind is heard (its bark and steps, from where it is) and marked at the screen's edge until it is in view.</summary>
public sealed class HearingTests : GameplayFixture
{
    [Fact]
    public void BruteFromBehind_BarksAndStepsAndIsMarkedAtTheEdge_UntilTheViewTurnsToIt()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(3, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Seconds(1.5f);
        PlayerHealthManager.Instance!.playerHealthAmount = 100_000f;

        // The robot eight metres in front of the brute, facing away from it, the camera behind the robot.
        var rig = c.PlayerMain!;
        var at = brute.Transform.Position + (brute.Transform.Forward * 8f) + new Vector3(0, 0.1f, 0);
        var away = brute.Transform.Forward;
        float yaw = MathF.Atan2(-away.X, -away.Z) * (180f / MathF.PI);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        var body = rig.GetComponent<Rigidbody>()!;
        rig.Transform.SetPositionAndRotation(at, facing);
        body.Position = at;
        body.Rotation = facing;
        body.Velocity = Vector3.Zero;
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!;
        follow.Yaw = yaw;

        var voice = brute.GetComponent<EnemyVoice>()!;
        var threats = SceneObject.FindFirstObjectOfType<ThreatMarkers>()!;
        int steps = voice.Steps;
        bool marked = false;
        for (int i = 0; i < 60 * 6 && !marked; i++)
        {
            follow.Yaw = yaw;
            Frames(1);
            marked = threats.Markers[0].Enabled && threats.Markers[0].AtEdge && threats.Markers[0].Target == brute.Transform;
        }

        Assert.True(marked, "no edge marker for the brute coming from behind (state " + brute.AttackState + ")");
        follow.Yaw = yaw;
        Frames(2);
        Assert.Equal(1, voice.Alerts);
        Assert.True(voice.Steps > steps, "the brute's steps were never sounded");
        Assert.True(voice.Source!.SpatialBlend > 0.99f, "the voice comes from everywhere, not from the brute");

        // Looking round at it, the brute is on the screen: the edge marker goes.
        follow.Yaw = yaw + 180f;
        Frames(20);
        Assert.False(threats.Markers[0].Visible, "the brute is in view and still marked at the edge");
    }
}
