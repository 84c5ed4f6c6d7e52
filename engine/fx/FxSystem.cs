/*
 * Keeps enabled effects in an unordered list and steps them in LateUpdate; each effect stores its
 * own index, so Add and Remove need no search.
 */
namespace Vorn.Engine.Fx;

/// <summary>Moves every playing particle effect once per frame in game time (still while paused).</summary>
public sealed class FxSystem : EngineSystem
{
    private readonly List<ParticleEffect> effects = new();

    public override int Order => 900;

    public IReadOnlyList<ParticleEffect> Effects => effects;

    /// <summary>Live particles over all effects after the last step.</summary>
    public int LiveParticles { get; private set; }

    internal void Add(ParticleEffect e)
    {
        // The index counts only if the list holds this very effect there, so a repeated Add
        // changes nothing.
        if (e.SlotIndex < 0 || e.SlotIndex >= effects.Count || effects[e.SlotIndex] != e)
        {
            e.SlotIndex = effects.Count;
            effects.Add(e);
        }
    }

    internal void Remove(ParticleEffect e)
    {
        int i = e.SlotIndex;
        if (i < 0 || i >= effects.Count || effects[i] != e)
        {
            return;
        }

        // The last effect fills the gap: removing slot 1 of 4 moves slot 3's effect to 1.
        var last = effects[^1];
        effects[i] = last;
        last.SlotIndex = i;
        effects.RemoveAt(effects.Count - 1);
        // Must follow the move, which writes i back into e when e is itself last.
        e.SlotIndex = -1;
    }

    public override void LateUpdate()
    {
        float dt = Loop.Time.DeltaTime;
        int live = 0;
        for (int i = 0; i < effects.Count; i++)
        {
            // At a delta of 0 Step changes nothing, but its particles still count.
            effects[i].Step(dt);
            live += effects[i].AliveCount;
        }

        LiveParticles = live;
    }
}
