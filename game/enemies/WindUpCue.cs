using Vorn.Engine.Animation;

namespace Vorn.Game.Enemies;

/// <summary>The hook on a wind-up state: shows its enemy's tell on entry and takes it away on exit.</summary>
public sealed class WindUpCue : StateBehaviour
{
    public int AttackNumber;

    private WindUpTell? tell;
    private BaseBehaviour? owner;

    public override void OnCreated(Animator animator)
    {
        tell = animator.SceneObject.GetComponentInParent<WindUpTell>() ?? animator.SceneObject.GetComponentInChildren<WindUpTell>(true);
        owner = tell?.GetComponent<BaseBehaviour>();
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (owner != null && owner.BlowResumed)
        {
            // The wind-up goes on after a flinch: the glow shows again, the whine does not start over.
            owner.BlowResumed = false;
            tell!.Begin(AttackNumber, fresh: false);
            return;
        }

        tell?.Begin(AttackNumber);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (tell != null && tell.Showing == AttackNumber)
        {
            tell.End();
        }
    }
}
