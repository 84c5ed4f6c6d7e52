using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Session;

/// <summary>An enemy as the player's aids (aim assist, sightings) see it.</summary>
public interface IAimTarget
{
    bool IsDead { get; }

    /// <summary>The body's capsule, when it has one (its size frames the target).</summary>
    CapsuleCollider? Body { get; }

    SceneObject SceneObject { get; }

    Transform Transform { get; }
}

/// <summary>
/// The fighting enemies of the loop's scene as targets: the enemies' roster keeps it, the player's
/// aids read it, so neither room needs the other's types.
/// </summary>
public sealed class AimTargets : EngineSystem
{
    private readonly List<IAimTarget> active = new();

    /// <summary>The fighting enemies, in the order they woke.</summary>
    public IReadOnlyList<IAimTarget> Active => active;

    public void Add(IAimTarget target)
    {
        if (!active.Contains(target))
        {
            active.Add(target);
        }
    }

    public void Remove(IAimTarget target) => active.Remove(target);

    public override void SceneUnloaded() => active.Clear();
}
