using Vorn.Engine;

namespace Vorn.Game.Enemies;

/// <summary>
/// The enemies that are fighting in the loop's scene: each one is listed while its component is
/// on (a dead enemy switches its component off and drops out). Aim assist, hearing and the HUD
/// read it instead of searching the scene.
/// </summary>
public sealed class EnemyRoster : EngineSystem
{
    private readonly List<BaseBehaviour> active = new();
    private AimTargets? targets;

    /// <summary>The fighting enemies, in the order they woke.</summary>
    public IReadOnlyList<BaseBehaviour> Active => active;

    internal void Add(BaseBehaviour e)
    {
        if (!active.Contains(e))
        {
            active.Add(e);
        }

        (targets ??= Loop.GetSystem<AimTargets>()).Add(e);
    }

    internal void Remove(BaseBehaviour e)
    {
        active.Remove(e);
        (targets ??= Loop.GetSystem<AimTargets>()).Remove(e);
    }

    /// <summary>Enemies that died in the scene so far (a level's figures count them).</summary>
    public int Defeated { get; private set; }

    internal void CountDefeated() => Defeated++;

    public override void SceneUnloaded()
    {
        active.Clear();
        Defeated = 0;
    }
}
