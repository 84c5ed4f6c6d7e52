namespace Vorn.Engine.Animation;

/// <summary>
/// Hooks attached to a state. The state holds a template; every animator that uses the
/// controller works on its own copy (made with <see cref="Clone"/>), so each copy serves exactly
/// one state of one animator. The hooks run inside the animation update.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>Called once when an animator makes its copy; the place to find the component it serves.</summary>
    public virtual void OnCreated(Animator animator)
    {
    }

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Every animation step while the state plays (also while it fades in or out).</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>A fresh copy for one animator; fields are copied shallowly.</summary>
    protected virtual StateBehaviour Clone() => (StateBehaviour)MemberwiseClone();

    internal StateBehaviour CreateCopy() => Clone();
}
