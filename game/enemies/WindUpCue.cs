using Vorn.Engine.Animation;

namespace Vorn.Game.Enemies;

/// <summary>The hook on a wind-up state: shows its enemy's tell on entry and takes it away on exit.</summary>
public sealed class WindUpCue : StateBehaviour
{
    public int AttackNumber;

    private WindUpTell? tell;

    public override void OnCreated(Animator animator) =>
        tell = animator.SceneObject.GetComponentInParent<WindUpTell>() ?? animator.SceneObject.GetComponentInChildren<WindUpTell>(true);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => tell?.Begin(AttackNumber);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (tell != null && tell.Showing == AttackNumber)
        {
            tell.End();
        }
    }
}
