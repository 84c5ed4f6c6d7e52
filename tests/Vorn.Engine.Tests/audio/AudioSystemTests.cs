/*
 * Checks playback, pausing, voice limits, mixing and spatial sound without an audio device. Source
 * makes a silent-until-asked AudioSource on the fixture's loop, and Tone supplies a clip whose
 * length and loudness are known. Playback time is advanced with Seconds, while loudness is
 * measured by calling Mix on the AudioSystem directly and taking the Peak of the buffer. The
 * spatial test skips mixing and asks Spatialize for gain and pan.
 */
using Vorn.Engine.Audio;

namespace Vorn.Engine.Tests.Audio;

public sealed class AudioSystemTests : EngineFixture
{
    /// <summary>
    /// A 440 Hz sine with amplitude 0.5, which the expected peaks are worked out from. The sample
    /// count is seconds times rate, so 0.5 s at 8000 gives 4000 samples.
    /// </summary>
    private static AudioClip Tone(float seconds, int rate = 8000)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        }

        return new AudioClip("tone", s, rate);
    }

    /// <summary>
    /// PlayOnAwake is switched off so that a source sounds only when the test asks. A larger
    /// priority number means less important.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, int priority = 128)
    {
        var o = new SceneObject(Loop, "sfx");
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Priority = priority;
        return s;
    }

    [Fact]
    public void PlayOnce_EndsAfterTheClipLength_WithoutADevice()
    {
        var s = Source(Tone(0.5f));
        s.Play();
        Seconds(0.4f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.35f, 0.45f);
        // 0.6 s in total, past the end of the 0.5 s clip.
        Seconds(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PauseAll_HoldsSounds_WhileTimeScaleZeroDoesNot_AndUnpauseResumes()
    {
        var music = Source(Tone(1f));
        var click = Source(Tone(1f));
        click.IgnorePause = true;
        music.Play();
        click.Play();
        Engine.Time.TimeScale = 0; // sound runs in real time
        // Both sounds advance 0.25 s although game time stands still. The click later adds the 0.5
        // s of the pause, hence about 0.75 s below.
        Seconds(0.25f);
        Engine.Audio.Audio.PauseAll();
        float held = music.Time;
        Seconds(0.5f);
        Assert.Equal(held, music.Time);
        Assert.True(music.IsPlaying); // held, not stopped
        Assert.InRange(click.Time, 0.7f, 0.8f); // a source that ignores the pause goes on

        Engine.Audio.Audio.UnpauseAll();
        Seconds(0.2f);
        Assert.InRange(music.Time, held + 0.15f, held + 0.25f);
        // TimeScale is static, so it is set back instead of being left at zero.
        Engine.Time.TimeScale = 1;
    }

    [Fact]
    public void Voices_WhenAllBusy_TheLeastImportantGivesWay()
    {
        var clip = Tone(2f);
        var low = Source(clip, priority: 200);
        low.PlayOneShot(clip);
        var mid = Source(clip, priority: 128);
        // One voice is held by the low source, so this loop fills exactly the rest. A single
        // source can hold many voices at once through PlayOneShot.
        for (int i = 0; i < AudioSystem.MaxVoices - 1; i++)
        {
            mid.PlayOneShot(clip);
        }

        // With no voice free, one must be taken: from priority 200, not from the many at 128.
        var important = Source(clip, priority: 0);
        important.PlayOneShot(clip);
        Assert.True(important.IsPlaying);
        Assert.False(low.IsPlaying); // its voice was taken

        var unimportant = Source(clip, priority: 256);
        unimportant.PlayOneShot(clip);
        Assert.False(unimportant.IsPlaying); // nothing less important to take from
        // The count stays at the limit: one voice changed hands and the last request was turned
        // down.
        Assert.Equal(AudioSystem.MaxVoices, Loop.GetSystem<AudioSystem>().ActiveVoices);
    }

    [Fact]
    public void Mix_AppliesVolumes_AndDisablingTheObjectStopsItsSound()
    {
        var sys = Loop.GetSystem<AudioSystem>();
        // The clip has the same rate as the mix. 1024 frames at 44100 hold about ten periods of
        // the tone, so the buffer is sure to contain a peak.
        var s = Source(Tone(1f, 44100));
        s.Loop = true;
        s.Play();
        var buffer = new float[2 * 1024];
        sys.Mix(buffer, 44100);
        float full = Peak(buffer);
        Assert.InRange(full, 0.3f, 0.4f); // 0.5 amplitude, centred pan: 0.5 × √½

        sys.MasterVolume = 0.5f;
        sys.Mix(buffer, 44100);
        Assert.InRange(Peak(buffer), (full * 0.5f) - 0.01f, (full * 0.5f) + 0.01f);

        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.PlayOneShot(s.Clip); // a switched-off source stays silent
        Assert.False(s.IsPlaying);
        // The buffer still holds the previous mix, so a zero peak also shows that Mix overwrites
        // old samples rather than adding to them.
        sys.Mix(buffer, 44100);
        Assert.Equal(0f, Peak(buffer));
    }

    /// <summary>
    /// Takes the largest magnitude over both channels; the buffer must not be empty, since Max
    /// throws on an empty array.
    /// </summary>
    private static float Peak(float[] b) => b.Max(MathF.Abs);

    [Theory]
    [InlineData(SoundGroup.Effects)]
    [InlineData(SoundGroup.Music)]
    [InlineData(SoundGroup.Interface)]
    public void EachGroupsSlider_ScalesOnlyThatGroup_UnderTheMasterVolume_AndMutingSilencesAll(SoundGroup group)
    {
        var sys = Loop.GetSystem<AudioSystem>();
        var s = Source(Tone(1f, 44100));
        s.Group = group;
        s.Loop = true;
        s.Play();
        var buffer = new float[2 * 512];
        sys.Mix(buffer, 44100);
        float full = Peak(buffer);

        // The other two groups go to 0, so if one of their sliders touched this source the result
        // would be silent. The expected factor is 0.25 × 0.5 = 0.125 of the first peak.
        sys.MusicVolume = group == SoundGroup.Music ? 0.25f : 0f;
        sys.EffectsVolume = group == SoundGroup.Effects ? 0.25f : 0f;
        sys.InterfaceVolume = group == SoundGroup.Interface ? 0.25f : 0f;
        sys.MasterVolume = 0.5f;
        sys.Mix(buffer, 44100);
        Assert.InRange(Peak(buffer), (full * 0.125f) - 0.005f, (full * 0.125f) + 0.005f);

        sys.Muted = true;
        sys.Mix(buffer, 44100);
        Assert.Equal(0f, Peak(buffer));
    }

    [Fact]
    public void SpatialSource_FadesWithDistance_AndPansToTheListenersSide()
    {
        var sys = Loop.GetSystem<AudioSystem>();
        var ears = new SceneObject(Loop, "ears");
        ears.AddComponent<AudioListener>();
        var s = Source(Tone(1f));
        s.SpatialBlend = 1f;
        s.MinDistance = 2f;
        s.MaxDistance = 50f;
        Frames(1);

        // Moves the source and returns its gain, with the pan through the out parameter. The
        // listener stands at the origin, negative z is straight ahead, and pan is negative on the
        // left and positive on the right.
        float Gain(float x, float z, out float pan)
        {
            s.Transform.Position = new System.Numerics.Vector3(x, 0, z);
            sys.Spatialize(s, out float g, out pan);
            return g;
        }

        Assert.Equal(1f, Gain(0, -1.5f, out _), 3);        // inside the near distance
        Assert.Equal(0.2f, Gain(0, -10f, out float ahead), 2); // 2 / 10
        Assert.Equal(0f, ahead, 3);
        Assert.Equal(0f, Gain(0, -60f, out _), 3);         // beyond the far distance
        Gain(8f, 0, out float right);
        Gain(-8f, 0, out float left);
        Assert.True(right > 0.5f && left < -0.5f);

        s.SpatialBlend = 0f; // flat sources ignore the listener
        // A fully spatial source at this distance would get 2 / 40 = 0.05, so a gain of 1 shows
        // that distance is not applied.
        Assert.Equal(1f, Gain(0, -40f, out _), 3);
    }
}
