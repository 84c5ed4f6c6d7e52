using Vorn.Engine;
using Vorn.Engine.Audio;

namespace Vorn.Game.Menus;

/// <summary>
/// The menu music: one player kept across the menu scenes (later copies stay silent); it stops
/// while the gameplay scene runs and starts again on the way back to the menus.
/// </summary>
public sealed class MenuMusic : Component
{
    public const string GameplayScene = "GamePlay";

    private AudioSource? source;

    /// <summary>Asked every frame while the source has no clip yet (music still being built); null means not yet.</summary>
    public Func<AudioClip?>? ClipWhenReady;

    protected override void Awake()
    {
        if (SessionState.playing != null && !SessionState.playing.IsDestroyed)
        {
            Enabled = false;
            return;
        }

        SessionState.playing = this;
        source = GetComponent<AudioSource>();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start() => Follow(SceneManager.ActiveScene.Name);

    protected override void OnDestroy()
    {
        if (SessionState.playing == this)
        {
            SessionState.playing = null;
            SceneManager.SceneLoaded -= OnSceneLoaded;
        }
    }

    protected override void Update()
    {
        if (source == null || source.Clip != null || ClipWhenReady == null)
        {
            return;
        }

        var clip = ClipWhenReady();
        if (clip != null)
        {
            source.Clip = clip;
            Follow(SceneManager.ActiveScene.Name);
        }
    }

    private void OnSceneLoaded(Scene scene) => Follow(scene.Name);

    private void Follow(string scene)
    {
        if (source == null || source.Clip == null)
        {
            return;
        }

        if (scene == GameplayScene)
        {
            source.Stop();
        }
        else if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    /// <summary>What this keeps for the game session.</summary>
    private sealed class MusicState
    {
        internal MenuMusic? playing;
    }

    private static MusicState SessionState => Vorn.Game.Session.GameSession.Current.Part<MusicState>();
}
