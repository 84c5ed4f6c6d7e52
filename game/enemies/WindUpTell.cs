using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;

namespace Vorn.Game.Enemies;

/// <summary>
/// What a person sees and hears of a melee enemy's coming blow: while a wind-up state plays, the
/// limb that will strike glows and a rising whine sounds from the enemy, so the player can step
/// away before the blow can land.
/// </summary>
public sealed class WindUpTell : Component
{
    /// <summary>The glow on the limb of each attack (attack 1, 2, 3); any may be missing.</summary>
    public SceneObject?[] Glows = new SceneObject?[3];

    public AudioSource? Source;
    public AudioClip? Clip;

    /// <summary>The attack being wound up (1 … 3), 0 when none.</summary>
    public int Showing { get; private set; }

    /// <summary>Wind-ups shown so far (diagnostics and tests).</summary>
    public int Count { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < Glows.Length; i++)
        {
            Glows[i]?.SetActive(false);
        }
    }

    /// <summary>A wind-up of attack <paramref name="attack"/> (1 … 3) began.</summary>
    public void Begin(int attack)
    {
        End();
        int i = attack - 1;
        if (i < 0 || i >= Glows.Length)
        {
            return;
        }

        Showing = attack;
        Count++;
        Glows[i]?.SetActive(true);
        if (Source != null && Clip != null)
        {
            Source.PlayOneShot(Clip);
        }
    }

    /// <summary>The wind-up ended (struck, interrupted, or the enemy died).</summary>
    public void End()
    {
        if (Showing > 0)
        {
            Glows[Showing - 1]?.SetActive(false);
        }

        Showing = 0;
    }

    protected override void OnDisable() => End();
}
