using Vorn.Engine;
using Vorn.Engine.Audio;

namespace Vorn.Game.Menus;

/// <summary>Plays the menus' button click from one source kept across scene loads, so a click that changes scene is not cut off.</summary>
public sealed class UiClickPlayer : Component
{
    private static UiClickPlayer? instance;
    private static AudioClip? clip;
    private AudioSource? source;

    /// <summary>The click sound (set by the content that owns the sounds).</summary>
    public static AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Plays the click; the kept player is made on first use.</summary>
    public static void Play()
    {
        if (clip == null)
        {
            return;
        }

        if (instance == null || instance.IsDestroyed)
        {
            var o = new SceneObject("UiClick");
            SceneObject.DontDestroyOnLoad(o);
            var s = o.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.IgnorePause = true;
            s.Group = SoundGroup.Interface;
            instance = o.AddComponent<UiClickPlayer>();
            instance.source = s;
        }

        instance.source?.PlayOneShot(clip, 0.8f);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
