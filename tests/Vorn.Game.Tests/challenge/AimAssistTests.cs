/*
 * Loads level 1 through the menus, brings out a brute, holds it still, and has simulated hands
 * steer the crosshair onto it and then off to one side. The setting is applied before the scene
 * loads, and the outcome is read from the rig's LookFactor, where 1 is full turning speed. The
 * steps depend on their order: the brute's place decides where the robot stands, and aiming must
 * be on before the factor is read.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;
using Vorn.Game.Tests.Play;

namespace Vorn.Game.Tests.Challenge;

/// <summary>The aim assist slows the aiming view over an enemy and nowhere else, and only when it is switched on.</summary>
public sealed class AimAssistTests : GameplayFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AimAssist_SlowsTheLookOverTheBrute_OnlyWhenOn(bool on)
    {
        var s = GameSettings.Current.Copy();
        s.Assists = new Assists { AimAssist = on };
        GameSettings.Apply(s);
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        // Completes one objective at a time until a brute turns up; the objective count ends the
        // loop if none does.
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<BaseBehaviour>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Seconds(1f);
        brute.isStarted = false;
        brute.Agent!.Enabled = false;

        var rig = c.PlayerMain!;
        var body = rig.GetComponent<Rigidbody>()!;
        var at = brute.Transform.Position + (brute.Transform.Forward * 9f) + new Vector3(0, 0.1f, 0);
        var to = brute.Transform.Position - at;
        // Yaw 0 looks down -Z, hence the negated parts: a brute towards -X gives Atan2(9, 0),
        // which is 90 degrees.
        float yaw = MathF.Atan2(-to.X, -to.Z) * (180f / MathF.PI);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        rig.Transform.SetPositionAndRotation(at, facing);
        body.Position = at;
        body.Rotation = facing;
        body.Velocity = Vector3.Zero;
        SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!.Yaw = yaw;

        var hands = new PlayerHands();
        Loop.AddInputFeeder(hands);
        hands.Click(1);
        Frames(3);
        Assert.True(aimNshoot.Aiming);
        var assist = rig.GetComponent<AimAssist>()!;

        hands.Goal = () => brute.Transform.Position + new Vector3(0, 1.6f, 0);
        Frames(2);
        // Stops as soon as the aim is close enough; 600 frames is the limit, and the assert below
        // reports running out.
        for (int i = 0; i < 600 && hands.Error > 4f; i++)
        {
            Frames(1);
        }

        Assert.True(hands.Error <= 4f, "the crosshair never reached the brute");
        Frames(1);
        Assert.Equal(on ? AimAssist.SlowestFactor : 1f, assist.LookFactor, 3);

        // Well to the side of the brute the view turns at full speed again.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to));
        // Nine metres ahead and nine across puts this goal about 45 degrees off the line to the
        // brute.
        hands.Goal = () => at + (Vector3.Normalize(to) * 9f) + (side * 9f) + new Vector3(0, 1.6f, 0);
        Frames(2);
        for (int i = 0; i < 900 && hands.Error > 4f; i++)
        {
            Frames(1);
        }

        Assert.True(hands.Error <= 4f, "the crosshair never reached the side");
        Frames(1);
        Assert.Equal(1f, assist.LookFactor);
    }
}
