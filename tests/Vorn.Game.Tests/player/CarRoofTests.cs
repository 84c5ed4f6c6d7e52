using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Player;

/// <summary>
/// Nothing stands on a car as on the ground: a robot that lands on a stopped car's roof (a jump in
/// a hurry, a hop when stuck against it) slides off and walks on. It stayed on the roof in the air
/// state, where the legs do not walk, for good: level 15 given up at 900 s.
/// </summary>
public sealed class CarRoofTests : GameplayFixture
{
    [Fact]
    public void Robot_LandedOnAStoppedCarsRoof_SlidesOff_AndWalksAgain()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        Seconds(0.5f);
        var rig = c.PlayerMain!;
        var body = rig.GetComponent<Rigidbody>()!;
        var ground = rig.Transform.Position;

        // A stopped car of the traffic: a solid kinematic box on the traffic layer, its roof 1.46 m up.
        var car = new SceneObject(Loop, "Stopped Car") { Layer = GameLayers.Traffic };
        car.Transform.Position = ground + new Vector3(0f, 0.73f, -4f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 1.46f, 4.6f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        Frames(2);

        var onRoof = ground + new Vector3(0.3f, 1.6f, -4f);
        rig.Transform.Position = onRoof;
        body.Position = onRoof;
        body.Velocity = Vector3.Zero;
        Seconds(2f);

        Assert.True(rig.Transform.Position.Y < ground.Y + 0.3f, "still up on the car's roof at " + rig.Transform.Position);

        // Back on the ground, the robot walks again.
        var from = rig.Transform.Position;
        Loop.Input.SetKey(Key.W, true);
        Seconds(1f);
        Loop.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(from, rig.Transform.Position) > 1f, "the robot did not walk off from " + from);
    }
}
