using Vorn.Engine;
using Vorn.Engine.Audio;

namespace Vorn.Game.Menus;

/// <summary>Plays the menus' button click from one source kept across scene loads, so a click that changes scene is not cut off.</summary>
public sealed class UiClickPlayer : Component
{
    private AudioSource? source;

    /// <summary>The click sound (set by the content that owns the sounds).</summary>
    public static AudioClip? Clip
    {
        get => SessionState.clip;
        set => SessionState.clip = value;
    }

    /// <summary>Plays the click in the loop; its kept player is made on first use.</summary>
    public static void Play(GameLoop loop)
    {
        var state = Vorn.Game.Session.GameSession.Of(loop).Part<ClickState>();
        if (state.clip == null)
        {
            return;
        }

        if (state.instance == null || state.instance.IsDestroyed)
        {
            var o = new SceneObject(loop, "UiClick");
            SceneObject.DontDestroyOnLoad(o);
            var s = o.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.IgnorePause = true;
            s.Group = SoundGroup.Interface;
            state.instance = o.AddComponent<UiClickPlayer>();
            state.instance.source = s;
        }

        state.instance.source?.PlayOneShot(state.clip, 0.8f);
    }

    protected override void OnDestroy()
    {
        var state = Vorn.Game.Session.GameSession.Of(Loop).Part<ClickState>();
        if (state.instance == this)
        {
            state.instance = null;
        }
    }

    /// <summary>What this keeps for the game session.</summary>
    private sealed class ClickState
    {
        internal UiClickPlayer? instance;
        internal AudioClip? clip;
    }

    private static ClickState SessionState => Vorn.Game.Session.GameSession.Current.Part<ClickState>();
}
