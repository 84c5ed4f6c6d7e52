namespace Vorn.Engine.Audio;

/// <summary>
/// Plays clips from an object: a main clip (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shots. Voices are limited; when all are busy the least important
/// sound (highest <see cref="Priority"/> number, 0 is the most important) gives way.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private int priority = 128;

    internal int MainVoice = -1;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback rate (1 = as recorded, 2 = an octave up).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : pitch;
    }

    public new bool Loop { get; set; }

    /// <summary>0 (most important) to 256 (least); 128 by default.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>Plays <see cref="Clip"/> when the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>Counts as music (music volume) rather than effects.</summary>
    public bool IsMusic
    {
        get => Group == SoundGroup.Music;
        set => Group = value ? SoundGroup.Music : (Group == SoundGroup.Music ? SoundGroup.Effects : Group);
    }

    /// <summary>
    /// What the sound tells the player, written on screen when captions are on ("Brute winding
    /// up"); null for sounds that carry nothing a player needs to know.
    /// </summary>
    public string? Caption { get; set; }

    /// <summary>The caption is shown only while the source is out of the camera's view (gunfire one cannot see).</summary>
    public bool CaptionOffScreenOnly { get; set; }

    /// <summary>Which volume slider scales this source: effects (the default), music or interface sounds.</summary>
    public SoundGroup Group { get; set; }

    /// <summary>Keeps playing while all audio is paused (menu sounds).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>−1 left … 1 right.</summary>
    public float Pan { get; set; }

    /// <summary>0: heard the same everywhere; 1: fades with distance from the listener and pans to its side.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Within this distance a spatial source is at full volume.</summary>
    public float MinDistance { get; set; } = 3f;

    /// <summary>Beyond this distance a spatial source is silent.</summary>
    public float MaxDistance { get; set; } = 60f;

    /// <summary>Whether this source is paused on its own (<see cref="Pause"/>).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the main clip or a one-shot is sounding (paused by "pause all" still counts).</summary>
    public bool IsPlaying => !IsPaused && System.IsPlaying(this);

    /// <summary>Position of the main clip in seconds.</summary>
    public float Time => System.MainVoiceTime(this);

    private AudioSystem System => base.Loop.GetSystem<AudioSystem>();

    /// <summary>Starts <see cref="Clip"/> from the beginning (stopping the previous main clip).</summary>
    public void Play()
    {
        IsPaused = false;
        if (Clip == null || !IsActiveAndEnabled)
        {
            return; // a switched-off source stays silent
        }

        System.PlayMain(this, Clip);
    }

    /// <summary>Plays a clip once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        IsPaused = false;
        System.PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        IsPaused = false;
        base.Loop.FindSystem<AudioSystem>()?.StopAll(this);
    }

    public void Pause() => IsPaused = true;

    public void UnPause() => IsPaused = false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
