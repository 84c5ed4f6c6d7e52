using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Content.Widgets;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The touch controls of one rig: the move stick on the left, fire, aim, jump and sprint on the
/// right. They feed the same named inputs as the keyboard, mouse and gamepad.
/// </summary>
public static class OnScreenControls
{
    /// <summary>Builds the controls under <paramref name="group"/>; the robot's buttons show only while <paramref name="robotPanel"/> is up.</summary>
    public static void Build(SceneObject group, SceneObject? robotPanel = null)
    {
        // Markers held at the screen's edge stay clear of the stick and the buttons while they show.
        TouchControls.Joystick(group, "MoveStick", Ui.BottomLeft, new Vector2(40, -40), 170f).SceneObject.AddComponent<ScreenKeepOut>();
        var robot = HudKit.Filling(group, "RobotButtons");
        if (robotPanel != null)
        {
            robot.AddComponent<ShowWithPanel>().Panel = robotPanel;
        }

        TouchControls.Button(robot, "FireButton", InputKit.Fire, UiIcon.Bullet, Ui.BottomRight, new Vector2(-40, -40), 100f).SceneObject.AddComponent<ScreenKeepOut>();
        TouchControls.Button(robot, "AimButton", InputKit.Zoom, UiIcon.Crosshair, Ui.BottomRight, new Vector2(-52, -158), 74f).SceneObject.AddComponent<ScreenKeepOut>();
        TouchControls.Button(robot, "JumpButton", InputKit.Jump, UiIcon.ArrowUp, Ui.BottomRight, new Vector2(-158, -40), 74f).SceneObject.AddComponent<ScreenKeepOut>();
        TouchControls.Button(robot, "SprintButton", InputKit.Sprint, UiIcon.ArrowRight, Ui.BottomRight, new Vector2(-250, -40), 62f).SceneObject.AddComponent<ScreenKeepOut>();
    }
}
