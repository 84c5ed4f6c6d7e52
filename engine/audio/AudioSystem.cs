/*
 * Keeps a fixed table of voice slots, each tying one sound to the AudioSource that started it.
 * Sources fill slots through PlayMain and PlayOneShot, which ask Allocate for an index and Start
 * to fill it. LateUpdate then finds the ears, turns elapsed time into sample frames and passes
 * them to Mix or, without a device, to Advance; both move positions on and free finished voices. A
 * source's MainVoice points back into the table, so slots are emptied through Release, which keeps
 * the two in step.
 */
namespace Vorn.Engine.Audio;

/// <summary>
/// Mixes every playing sound into stereo frames once per frame (after the late calls, in real
/// time) and hands them to the host's <see cref="IAudioOutput"/>. Without a device the voices
/// still advance, so sounds end when they would have ended, and nothing is mixed.
/// "Pause all" holds every voice that does not ignore it. Nothing allocates per frame.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Voices that can sound at once.</summary>
    public const int MaxVoices = 32;

    private const int DefaultRate = 44100;

    private readonly Voice[] voices = new Voice[MaxVoices];
    /// <summary>
    /// Interleaved left and right samples, so 4096 floats hold 2048 stereo frames. LateUpdate
    /// replaces it with a larger array when a block needs more.
    /// </summary>
    private float[] mix = new float[4096];
    private IAudioOutput? output;
    private bool outputLooked;
    /// <summary>
    /// Fraction of a sample frame left over from the last update, always below one while time runs
    /// forward.
    /// </summary>
    private double frameCarry;
    /// <summary>
    /// Grows by one per started voice; Allocate compares the stamps to find the older of two
    /// equally important voices.
    /// </summary>
    private long startCounter;
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private float interfaceVolume = 1f;
    private AudioListener? listener;
    /// <summary>
    /// The tagged fallback object, cached between frames; an enabled listener takes precedence over
    /// it.
    /// </summary>
    private SceneObject? ears;
    /// <summary>
    /// Frame of the last tag search. The large negative start lets the first search run at once, as
    /// 0 - (-1000) is well over 30.
    /// </summary>
    private int earsCheckedFrame = -1000;
    private System.Numerics.Vector3 earPosition;
    private System.Numerics.Vector3 earRight = System.Numerics.Vector3.UnitX;
    private bool hasEars;

    public override int Order => 100;

    /// <summary>Whether "pause all" is on.</summary>
    public bool Paused { get; private set; }

    public float MasterVolume
    {
        get => masterVolume;
        // A NaN would pass through Math.Clamp and spoil every mixed sample, so a non-finite value
        // leaves the old volume in place. The other volume setters follow the same rule.
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume;
    }

    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : musicVolume;
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : effectsVolume;
    }

    public float InterfaceVolume
    {
        get => interfaceVolume;
        set => interfaceVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : interfaceVolume;
    }

    /// <summary>Raised when a source with a <see cref="AudioSource.Caption"/> starts a sound (captions show it).</summary>
    public event Action<AudioSource>? CaptionedSoundStarted;

    /// <summary>Silences everything while set, without touching the volumes.</summary>
    public bool Muted { get; set; }

    /// <summary>Silences everything while the window does not have the focus, as desktop games do.</summary>
    public bool MuteWhenUnfocused { get; set; } = true;

    /// <summary>Whether the mix is silent now (muted, or the window is in the background).</summary>
    public bool IsSilenced => Muted || (MuteWhenUnfocused && !Loop.Input.WindowFocused);

    /// <summary>The volume slider in force for a group (not counting the master volume).</summary>
    public float GroupVolume(SoundGroup group) => group switch
    {
        SoundGroup.Music => musicVolume,
        SoundGroup.Interface => interfaceVolume,
        _ => effectsVolume,
    };

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxVoices; i++)
            {
                // Counts occupied slots, so voices held by a pause are included.
                if (voices[i].Active)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Whether mixed sound reaches a device.</summary>
    public bool HasDevice => Output?.IsAvailable == true;

    private IAudioOutput? Output
    {
        get
        {
            // The host is asked only once, and a null answer is remembered too. IsAvailable is
            // still read on each use, so a device may come and go.
            if (!outputLooked)
            {
                outputLooked = true;
                output = Loop.Host.GetService<IAudioOutput>();
            }

            return output;
        }
    }

    /// <summary>
    /// Only sets a flag; voices keep their slots and positions, and Held checks the flag for each
    /// one at the next mix or advance.
    /// </summary>
    public void PauseAll() => Paused = true;

    /// <summary>Gain (0…1) and pan (−1…1) a spatial source at a point would get from the current listener.</summary>
    public void Spatialize(AudioSource src, out float gain, out float pan)
    {
        gain = 1f;
        pan = Math.Clamp(src.Pan, -1f, 1f);
        float blend = Math.Clamp(src.SpatialBlend, 0f, 1f);
        // With no blend or no ears the source keeps full gain and its own pan.
        if (blend <= 0 || !hasEars)
        {
            return;
        }

        var d = src.Transform.Position - earPosition;
        float dist = d.Length();
        // The floors keep the divisions below valid: min is above zero and max always exceeds it.
        float min = MathF.Max(0.01f, src.MinDistance);
        float max = MathF.Max(min + 0.01f, src.MaxDistance);
        // Inverse distance: with min 3, a source at 6 gets 3 / 6 = 0.5, and anything nearer than 3
        // gets 1.
        float att = min / MathF.Max(min, dist);
        // Inverse distance alone never reaches zero, so the last 30% of the range fades out
        // smoothly. With max 60 the fade starts at 42; at 51 edge is 0.5 and halves the gain, and
        // from 60 on it is silent.
        float edge = Math.Clamp((dist - (0.7f * max)) / (0.3f * max), 0f, 1f);
        att *= 1f - (edge * edge * (3 - (2 * edge)));
        // The dot product is 1 for a source directly to the right and -1 to the left. Scaling by
        // 0.8 leaves some sound in the far ear, and a source at the ears has no direction, so it
        // counts as centred.
        float side = dist > 1e-4f ? System.Numerics.Vector3.Dot(d / dist, earRight) * 0.8f : 0f;
        gain = 1f + ((att - 1f) * blend);
        pan += (side - pan) * blend;
    }

    internal void SetListener(AudioListener l) => listener = l;

    internal void ClearListener(AudioListener l)
    {
        // Another listener may have registered since, and disabling the earlier one must not
        // remove it.
        if (listener == l)
        {
            listener = null;
        }
    }

    public void UnpauseAll() => Paused = false;

    /// <summary>Stops every voice of every source.</summary>
    public void StopEverything()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            Release(i);
        }
    }

    public override void LateUpdate()
    {
        // Has to come before mixing, since Spatialize reads the ear position and direction set
        // here.
        FindEars();
        var o = Output;
        int rate = o?.IsAvailable == true ? o.SampleRate : DefaultRate;
        // Carrying the fraction stops drift: at 44100 Hz a 1/144 s frame is 306.25 sample frames,
        // so three updates give 306 and the fourth gives 307.
        frameCarry += Time.UnscaledDeltaTime * rate;
        int frames = (int)frameCarry;
        frameCarry -= frames;
        if (o != null && o.IsAvailable)
        {
            // The elapsed count is only a proposal; the output decides how many frames it takes,
            // within a limit that bounds the buffer size.
            frames = Math.Clamp(o.FramesWanted(frames), 0, 16384);
            if (frames > 0)
            {
                if (mix.Length < frames * 2)
                {
                    mix = new float[frames * 2];
                }

                var span = mix.AsSpan(0, frames * 2);
                Mix(span, rate);
                o.Write(span);
            }

            return;
        }

        Advance(frames, rate);
    }

    public override void SceneUnloaded()
    {
        // Dropping the cached object and resetting the search frame makes the next update look for
        // the new scene's camera immediately. Voices whose source outlives the scene play on.
        ears = null;
        earsCheckedFrame = -1000;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (voices[i].Active && (voices[i].Source == null || voices[i].Source!.IsDestroyed))
            {
                Release(i);
            }
        }
    }

    /// <summary>Mixes the next frames into an interleaved stereo buffer (the host's output and tests call it).</summary>
    public void Mix(Span<float> interleaved, int rate)
    {
        interleaved.Clear();
        bool silenced = IsSilenced;
        int frames = interleaved.Length / 2;
        for (int v = 0; v < MaxVoices; v++)
        {
            // A ref, so that the new position is written to the table and not to a copy of the
            // struct.
            ref var voice = ref voices[v];
            if (!voice.Active)
            {
                continue;
            }

            var src = voice.Source;
            if (src == null || src.IsDestroyed)
            {
                Release(v);
                continue;
            }

            if (Held(src))
            {
                continue;
            }

            var clip = voice.Clip!;
            var data = clip.Samples;
            int n = data.Length;
            // Clip samples per output frame: a 22050 Hz clip at pitch 1 on a 44100 Hz device steps
            // by 0.5.
            double step = src.Pitch * clip.SampleRate / (double)rate;
            Spatialize(src, out float spatialGain, out float pan);
            // A muted or silenced voice gets zero gain but still runs through the loop, so it
            // keeps its place and ends on time.
            float gain = src.Mute || silenced ? 0f : masterVolume * GroupVolume(src.Group) * src.Volume * voice.VolumeScale * spatialGain;
            // Equal-power panning: the squares of both factors add up to 1, so loudness holds
            // across the field. Centre gives about 0.707 on each side; full right gives 0 and 1.
            float gl = gain * MathF.Sqrt(0.5f * (1f - pan));
            float gr = gain * MathF.Sqrt(0.5f * (1f + pan));
            double pos = voice.Position;
            // Both flags count: one-shots never loop, while a main clip follows the source's Loop
            // setting even if it changes during play.
            bool loop = voice.Loop && src.Loop;
            for (int f = 0; f < frames; f++)
            {
                if (pos >= n)
                {
                    if (!loop || n == 0)
                    {
                        break;
                    }

                    pos -= n;
                }

                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                if (i1 >= n)
                {
                    // At the last sample a loop blends into the first one for a seamless join;
                    // otherwise the last sample is repeated, which keeps the index in range.
                    i1 = loop ? 0 : i0;
                }

                float s = data[i0] + ((data[i1] - data[i0]) * frac);
                interleaved[2 * f] += s * gl;
                interleaved[(2 * f) + 1] += s * gr;
                pos += step;
            }

            voice.Position = pos;
            // Also catches a clip that ends exactly with the block, so its slot is free before the
            // next sound asks for one.
            if (pos >= n && !loop)
            {
                Release(v);
            }
        }

        // Soft knee above 0.8 so loud moments bend instead of clipping.
        for (int i = 0; i < interleaved.Length; i++)
        {
            float x = interleaved[i];
            float ax = MathF.Abs(x);
            if (ax > 0.8f)
            {
                float over = ax - 0.8f;
                // Joins the straight part with equal slope and approaches 1 without passing it: a
                // level of 1.0 becomes 0.8 + 0.2 * 0.2 / 0.4 = 0.9.
                interleaved[i] = MathF.CopySign(0.8f + (0.2f * over / (0.2f + over)), x);
            }
        }
    }

    internal bool IsPlaying(AudioSource s)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (voices[i].Active && voices[i].Source == s)
            {
                return true;
            }
        }

        return false;
    }

    internal float MainVoiceTime(AudioSource s)
    {
        int v = s.MainVoice;
        if (v < 0 || !voices[v].Active || voices[v].Source != s || voices[v].OneShot)
        {
            return 0;
        }

        return (float)(voices[v].Position / voices[v].Clip!.SampleRate);
    }

    internal void PlayMain(AudioSource s, AudioClip clip)
    {
        int v = s.MainVoice;
        // Frees the old main clip before allocating, so a restart can reuse its slot instead of
        // pushing out another sound. One-shots of the source are left alone.
        if (v >= 0 && voices[v].Active && voices[v].Source == s && !voices[v].OneShot)
        {
            Release(v);
        }

        v = Allocate(s.Priority);
        if (v < 0)
        {
            return;
        }

        Start(v, s, clip, 1f, oneShot: false);
        // Set only after Allocate, because that call may release a voice and clear a MainVoice
        // link.
        s.MainVoice = v;
        Captioned(s);
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        int v = Allocate(s.Priority);
        if (v >= 0)
        {
            Start(v, s, clip, float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 4f) : 1f, oneShot: true);
            Captioned(s);
        }
    }

    private void Captioned(AudioSource s)
    {
        if (s.Caption != null)
        {
            CaptionedSoundStarted?.Invoke(s);
        }
    }

    internal void StopAll(AudioSource s)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (voices[i].Active && voices[i].Source == s)
            {
                Release(i);
            }
        }

        s.MainVoice = -1;
    }

    // The listener's place for this frame: an AudioListener, else the main camera (looked up
    // again at most twice a second while there is none).
    private void FindEars()
    {
        SceneObject? o = listener != null && listener.IsActiveAndEnabled ? listener.SceneObject : null;
        if (o == null)
        {
            if (ears == null || !ears.ActiveInHierarchy)
            {
                ears = null;
                // The second test covers a frame counter that has gone back, which would otherwise
                // block the search for a long time.
                if (Time.FrameCount - earsCheckedFrame >= 30 || Time.FrameCount < earsCheckedFrame)
                {
                    earsCheckedFrame = Time.FrameCount;
                    ears = Loop.Scenes.FindWithTag("MainCamera");
                }
            }

            o = ears;
        }

        hasEars = o != null;
        if (o != null)
        {
            earPosition = o.Transform.Position;
            earRight = o.Transform.Right;
        }
    }

    private bool Held(AudioSource src) => src.IsPaused || (Paused && !src.IgnorePause);

    private void Advance(int frames, int rate)
    {
        if (frames <= 0)
        {
            return;
        }

        for (int v = 0; v < MaxVoices; v++)
        {
            ref var voice = ref voices[v];
            if (!voice.Active)
            {
                continue;
            }

            var src = voice.Source;
            if (src == null || src.IsDestroyed)
            {
                Release(v);
                continue;
            }

            if (Held(src))
            {
                continue;
            }

            int n = voice.Clip!.Samples.Length;
            // Same rate arithmetic as in Mix, but for the whole block in one step.
            voice.Position += frames * src.Pitch * voice.Clip.SampleRate / (double)rate;
            if (voice.Position >= n)
            {
                if (voice.Loop && src.Loop && n > 0)
                {
                    // One block can span several rounds of a short loop: 3105 in a clip of 1000
                    // samples becomes 105. The n > 0 test above keeps an empty clip out of this
                    // remainder.
                    voice.Position %= n;
                }
                else
                {
                    Release(v);
                }
            }
        }
    }

    private void Start(int v, AudioSource s, AudioClip clip, float volumeScale, bool oneShot)
    {
        voices[v] = new Voice
        {
            Active = true,
            Source = s,
            Clip = clip,
            Position = 0,
            VolumeScale = volumeScale,
            Loop = !oneShot,
            OneShot = oneShot,
            Priority = s.Priority,
            Started = ++startCounter,
        };
    }

    /// <summary>A free voice, or the least important busy one if the new sound matters as much or more; −1 if none.</summary>
    private int Allocate(int priority)
    {
        int worst = -1;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!voices[i].Active)
            {
                return i;
            }

            // Higher numbers matter less, and among equals the oldest voice is chosen.
            if (worst < 0 || voices[i].Priority > voices[worst].Priority ||
                (voices[i].Priority == voices[worst].Priority && voices[i].Started < voices[worst].Started))
            {
                worst = i;
            }
        }

        // With every slot at 128, a new sound at 128 replaces the oldest, while one at 200 is
        // refused.
        if (worst >= 0 && voices[worst].Priority >= priority)
        {
            Release(worst);
            return worst;
        }

        return -1;
    }

    private void Release(int v)
    {
        ref var voice = ref voices[v];
        // Unlinks only when this slot is the source's main voice, so an ending one-shot does not
        // disturb the main clip.
        if (voice.Source != null && voice.Source.MainVoice == v)
        {
            voice.Source.MainVoice = -1;
        }

        // Clears Active and drops the references to source and clip, so an idle slot keeps neither
        // alive.
        voice = default;
    }

    private struct Voice
    {
        public bool Active;
        public AudioSource? Source;
        public AudioClip? Clip;
        /// <summary>
        /// In clip samples, not seconds; the fractional part drives the interpolation in Mix.
        /// </summary>
        public double Position;
        public float VolumeScale;
        public bool Loop;
        public bool OneShot;
        public int Priority;
        public long Started;
    }
}
