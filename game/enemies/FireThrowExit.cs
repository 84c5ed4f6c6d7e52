using Vorn.Engine.Animation;

namespace Vorn.Game.Enemies;

/// <summary>
/// The hook on the "Special" state: however the state is left (its end, a hit reaction, death,
/// any other state played over it), the fire stops and the enemy's state loop runs again.
/// </summary>
public sealed class FireThrowExit : StateBehaviour
{
    public BaseBehaviour? Controller;

    public override void OnCreated(Animator animator) =>
        Controller = animator.SceneObject.GetComponentInParent<BaseBehaviour>() ?? animator.SceneObject.GetComponentInChildren<BaseBehaviour>(true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Controller?.EndSpecial();
}
