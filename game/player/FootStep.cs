using Vorn.Engine;
using Vorn.Engine.Audio;

namespace Vorn.Game.Player;

/// <summary>Foot-step sounds, played by the "LeftFoot" and "RightFoot" events of the walking clips.</summary>
public sealed class FootStep : Component
{
    public float volume = 1f;

    public AudioClip? RightFootClip;

    public AudioClip? LeftFootClip;

    /// <summary>The source the steps play on, made at start.</summary>
    public AudioSource? Source;

    protected override void Start()
    {
        var holder = new SceneObject(Loop, "FootStepSound");
        holder.Transform.SetParent(Transform, false);
        Source = holder.AddComponent<AudioSource>();
        Source.PlayOnAwake = false;
        Source.Volume = volume;
    }

    public void RightFoot() => Play(RightFootClip);

    public void LeftFoot() => Play(LeftFootClip);

    private void Play(AudioClip? clip)
    {
        if (clip != null && Source != null)
        {
            Source.PlayOneShot(clip);
        }
    }
}
