namespace Vorn.Engine.Physics;

/// <summary>
/// Tells a component from a field-by-field copy of it: the copy shares this object, whose owner
/// is still the original, so it knows to drop the original's world state.
/// </summary>
internal sealed class StateOwner
{
    public StateOwner(Component owner) => Owner = owner;

    public Component Owner { get; }
}
