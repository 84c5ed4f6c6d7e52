using Vorn.Engine;
using Vorn.Engine.Animation;

namespace Vorn.Game.Enemies;

/// <summary>
/// The hook on an attack state ("Attack1", "Attack2", "Attack3"): on entry it arms the hit box
/// the attack uses, on exit it switches it off. Each copy serves the enemy whose animation state
/// machine runs it.
/// </summary>
public sealed class AIAttackBehaviour : StateBehaviour
{
    public int EnemyLayer = 10;
    public float DamageAmount = 20f;
    public int HitBoxNumber;
    public int animationIndex;
    public BaseBehaviour? Controller;
    public AIHitBoxDamage? Damage;

    public override void OnCreated(Animator animator)
    {
        Controller = animator.SceneObject.GetComponentInParent<BaseBehaviour>() ?? animator.SceneObject.GetComponentInChildren<BaseBehaviour>(true);
        if (Controller != null)
        {
            EnemyLayer = Controller.EnemyLayer;
        }
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var c = Controller;
        if (c == null || c.shoot)
        {
            return;
        }

        if (Damage == null)
        {
            if (c.BaseAttackAnimationOverrideController.Length == 0 || c.HitBoxDamageCache.Length == 0)
            {
                return; // nothing to arm: the enemy needs an attack table and a hit box
            }

            animationIndex = c.GiveIndex(stateInfo);
            var row = c.BaseAttackAnimationOverrideController[animationIndex];
            HitBoxNumber = c.GiveIndex(row.Type);
            Log.Message(c.HitBoxDamageCache[HitBoxNumber].Name);
            Damage = c.HitBoxDamageCache[HitBoxNumber];
            DamageAmount = row.Damage;
        }

        // A blow that goes on after a flinch: armed again only if it had yet to land, and no second step in.
        bool resumed = c.BlowResumed;
        c.BlowResumed = false;
        if (resumed && !c.BlowStillArmed)
        {
            return;
        }

        if (HitBoxNumber < c.HitBox.Length && c.HitBox[HitBoxNumber] != null)
        {
            c.HitBox[HitBoxNumber].Enabled = true;
        }

        Damage.Attack = true;
        Damage.DamageAmount = DamageAmount;
        Damage.LayerNumber = EnemyLayer;

        // A bold enemy steps in with its blow.
        if (!resumed)
        {
            c.Tell?.Lunge(c.View?.Target?.Position);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var c = Controller;
        if (c == null || c.shoot)
        {
            return;
        }

        if (HitBoxNumber < c.HitBox.Length && c.HitBox[HitBoxNumber] != null)
        {
            c.HitBox[HitBoxNumber].Enabled = false;
        }

        if (Damage != null)
        {
            Damage.Attack = false;
        }
    }
}
