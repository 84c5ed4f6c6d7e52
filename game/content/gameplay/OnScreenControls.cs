using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using static Vorn.Game.Content.Gameplay.HudKit;

namespace Vorn.Game.Content.Gameplay;

/// <summary>The touch controls of one rig: the move stick on the left, action buttons on the right.</summary>
public static class OnScreenControls
{
    public static void Build(SceneObject group)
    {
        var stick = Placed(group, "MoveStick", BottomLeft, new Vector2(40, -40), new Vector2(170, 170));
        Box(stick, Color.FromBytes(14, 18, 26, 110), 85f, 3f, Color.White.WithAlpha(0.35f));
        var knob = Placed(stick, "Knob", Center, Vector2.Zero, new Vector2(70, 70));
        Box(knob, Color.White.WithAlpha(0.5f), 35f);

        ActionButton(group, "FireButton", UiIcon.Bullet, new Vector2(-40, -40), 96, Color.FromBytes(230, 90, 60, 190));
        ActionButton(group, "JumpButton", UiIcon.ArrowUp, new Vector2(-150, -30), 70, Color.FromBytes(52, 64, 84, 170));
        ActionButton(group, "AimButton", UiIcon.Crosshair, new Vector2(-40, -150), 70, Color.FromBytes(52, 64, 84, 170));
        ActionButton(group, "SprintButton", UiIcon.ArrowRight, new Vector2(-240, -30), 60, Color.FromBytes(52, 64, 84, 150));
        ActionButton(group, "CrouchButton", UiIcon.ArrowDown, new Vector2(-40, -236), 60, Color.FromBytes(52, 64, 84, 150));
    }

    private static void ActionButton(SceneObject group, string name, UiIcon icon, Vector2 position, float size, Color face)
    {
        var o = Placed(group, name, BottomRight, position, new Vector2(size, size));
        Box(o, face, size * 0.5f, 2f, Color.White.WithAlpha(0.3f));
        Icon(o, "Icon", Sprite.Of(icon), Center, Vector2.Zero, size * 0.45f, Color.White);
    }
}
