using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Game;

/// <summary>
/// The names that play dispatches by (damage messages and delayed calls), noted when the game
/// starts: each component type then has its receivers found when it is first seen, while a level
/// loads, and never at the first blow or call of a fight.
/// </summary>
public static class FightMessages
{
    public static void Prepare()
    {
        Messages.Prepare<int>(AIHitBoxDamage.DamageMessage);
        Messages.Prepare<float>(ShotImpact.DamageMessage);
        Messages.Prepare<float>(HazardZone.DamageMessage);
        Messages.Prepare<DamagePack>(LauncherProjectile.DamageMessage);
        Messages.Prepare(nameof(BaseBehaviour.SpecialAttack));
        Messages.Prepare(nameof(BaseBehaviour.ResetAnimator));
        Messages.Prepare(nameof(ElephantAIController.OnHitEnd));
        Messages.Prepare(nameof(UIController.FindWithDelay));
        Messages.Prepare(nameof(CheckGroundDistance.Arm));
        Messages.Prepare(nameof(CheckGroundDistance.TaskComplete));
        Messages.Prepare(nameof(RescueAI.FadeOut));
    }
}
