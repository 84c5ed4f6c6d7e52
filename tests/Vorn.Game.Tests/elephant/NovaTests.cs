/*
 * The robot is dropped beside a crate to check that each landing sends out one blast. A blast logs
 * the name of what it catches, so counting the entries for the crate counts the landings.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;
using Vorn.Game.Tests.Player;

namespace Vorn.Game.Tests.Elephant;

/// <summary>The robot's landing shock wave and its foot-step source, on the real rig.</summary>
public sealed class NovaTests : PlayerFixture
{
    /// <summary>
    /// Supplies the tagged main camera and the HUD parts before the rig is created, since the rig
    /// is given its HUD at creation.
    /// </summary>
    private SceneObject Robot(Vector3 at)
    {
        var cam = new SceneObject(Loop, "Main Camera") { Tag = Vorn.Engine.Render.Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 3, 8);
        cam.AddComponent<Vorn.Engine.Render.Camera>();
        var hud = new PlayerHud
        {
            FreeGroup = new SceneObject(Loop, "Free").AddComponent<CanvasGroup>(),
            AimGroup = new SceneObject(Loop, "Aim").AddComponent<CanvasGroup>(),
            Crosshair = new SceneObject(Loop, "Cross").Transform,
            BulletAmount = new SceneObject(Loop, "Ammo").AddComponent<Text>(),
        };
        var robot = PlayerRigs.Create(Loop, 0, hud);
        robot.Transform.Position = at;
        return robot;
    }

    /// <summary>
    /// The robot starts 1.5 metres up, so it falls and lands within the first 90 frames. The next
    /// two seconds of standing must add nothing, and a jump then gives the second landing. The
    /// crate has to stay within the blast's reach throughout, or a landing would go uncounted.
    /// </summary>
    [Fact]
    public void EachTouchdown_GivesOneBlast_StandingStillGivesNoMore()
    {
        Ground();
        var crate = new SceneObject(Loop, "Crate") { Layer = GameLayers.Blast };
        crate.Transform.Position = new Vector3(2, 0.5f, 0);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<Rigidbody>().Mass = 40f;
        var robot = Robot(new Vector3(0, 1.5f, 0));
        Frames(90);
        var ch = robot.GetComponent<TPCharacter>()!;
        Assert.True(Log.Count("game object name is Crate") == 1, "robot at " + robot.Transform.Position + " grounded " + ch.m_IsGrounded + " active " + robot.ActiveInHierarchy + " | " + string.Join(" | ", Log.Captured.TakeLast(6).Select(e => e.Text)));
        Assert.NotNull(robot.Transform.Find("FootStepSound")?.SceneObject.GetComponent<Vorn.Engine.Audio.AudioSource>());

        Frames(120);
        Assert.Equal(1, Log.Count("game object name is Crate"));

        Loop.GetSystem<InputKitSystem>().TapScriptedButton(InputKit.Jump);
        Frames(120);
        Assert.Equal(2, Log.Count("game object name is Crate"));
    }
}
