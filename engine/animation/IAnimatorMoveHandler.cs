namespace Vorn.Engine.Animation;

/// <summary>
/// Implemented by a component on the animated object that takes over root motion: called after
/// each animation step with <see cref="Animator.DeltaPosition"/> and
/// <see cref="Animator.DeltaRotation"/>; the object does not move unless the handler moves it.
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove(Animator animator);
}
