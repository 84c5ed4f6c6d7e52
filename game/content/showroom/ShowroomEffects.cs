using Vorn.Engine;
using Vorn.Engine.Fx;

namespace Vorn.Game.Content.Showroom;

/// <summary>Replays the one-shot effects on the stage in turn so each can be looked at.</summary>
public sealed class ShowroomEffects : Component
{
    public ParticleEffect[] Effects { get; set; } = Array.Empty<ParticleEffect>();

    public float Interval { get; set; } = 0.8f;

    private float next;
    private int index;

    protected override void Update()
    {
        if (Effects.Length == 0)
        {
            return;
        }

        next -= Time.DeltaTime;
        if (next <= 0)
        {
            next = Interval;
            Effects[index].Play();
            index = (index + 1) % Effects.Length;
        }
    }
}
