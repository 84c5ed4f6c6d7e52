using Vorn.Engine;
using Vorn.Engine.Audio;

namespace Vorn.Game.Content.Gameplay;

/// <summary>The count-down signal: one beep a second of game time while its object is active.</summary>
public sealed class CountDownBeeper : Component
{
    public AudioClip? Beep;

    private AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void OnEnable() => InvokeRepeating(nameof(PlayBeep), 0f, 1f);

    protected override void OnDisable() => CancelInvoke(nameof(PlayBeep));

    public void PlayBeep()
    {
        if (source != null && Beep != null)
        {
            source.PlayOneShot(Beep);
        }
    }
}
