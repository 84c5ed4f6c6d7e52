/*
 * Pairs each player rig with its own group of on-screen controls and returns the pairs, which
 * GameplayScene stores as the controller's Players; the HUD must be built first, since rigs and
 * controls hang on its parts.
 */
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Content.Widgets;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>The four selectable player rigs of the gameplay scene, each with its own on-screen controls group.</summary>
public static class GameplayPlayers
{
    public const int RigCount = 4;

    public static Player_Attributes[] Build(GameplayHud hud)
    {
        var rigs = new Player_Attributes[RigCount];
        // One PlayerHud serves all the rigs, so a change to it here reaches every rig.
        var shared = new PlayerHud
        {
            FreeGroup = hud.FreeGroup,
            AimGroup = hud.AimGroup,
            Crosshair = hud.Crosshair.Transform,
            BulletAmount = hud.Bullets,
        };

        for (int i = 0; i < RigCount; i++)
        {
            var rig = PlayerRigs.Create(hud.Canvas.Loop, i, shared);
            var controls = HudKit.Filling(hud.ControlsRoot, "Controls " + i);
            var group = controls.AddComponent<CanvasGroup>();
            OnScreenControls.Build(controls, hud.RobotUI);
            // Rig and controls share the index: entry 2 holds rig 2 with "Controls 2".
            rigs[i] = new Player_Attributes { PlayerObject = rig, PlayerControls = group };
        }

        return rigs;
    }
}
