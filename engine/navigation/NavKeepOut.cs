namespace Vorn.Engine.Navigation;

/// <summary>
/// Room that navigation agents leave around a moving object that is not an agent itself (the
/// player): no agent's centre comes closer than the agent's radius plus <see cref="Radius"/>, on
/// the ground plane. Agents give way entirely; the object is never pushed.
/// </summary>
public sealed class NavKeepOut : Component
{
    /// <summary>The object's own radius, units.</summary>
    public float Radius = 0.3f;

    protected internal override void OnEnable() => GameLoop.Current.GetSystem<NavigationSystem>().AddKeepOut(this);

    protected internal override void OnDisable() => GameLoop.Current.GetSystem<NavigationSystem>().RemoveKeepOut(this);
}
