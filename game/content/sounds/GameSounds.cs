using Vorn.Engine;
using Vorn.Engine.Audio;

namespace Vorn.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised on first use and kept for the process. Effects are short
/// and normalised to a common loudness; the music loops join seamlessly.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Holds Lazy values because GetOrAdd may run its factory more than once when threads race.
    /// Extra Lazy objects cost little, and only the stored one is asked for its value, so each clip
    /// is synthesised once. If a maker throws, the Lazy keeps the exception and throws it again on
    /// later requests.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> SilentClips = new(StringComparer.Ordinal);
    // Process-wide on purpose: the clips are made once and never change, so every loop shares
    // them; one preloading worker fills the cache for the process. Whether a scene waits for the
    // menu music is the session's own choice (it asked for preloading or not), not this flag's.
    private static int preloading;

    /// <summary>
    /// The string is both cache key and clip name, so it must be unique: with a repeated name, the
    /// second property would return whichever clip was built first.
    /// </summary>
    public static AudioClip RobotShot => Get("RobotShot", MakeRobotShot);

    public static AudioClip ElephantGunShot => Get("ElephantGunShot", MakeElephantGun);

    public static AudioClip EnemyShot => Get("EnemyShot", MakeEnemyShot);

    /// <summary>
    /// Shares its maker with the slam landing; length and noise seed set them apart, 1.6 seconds
    /// here against 0.9.
    /// </summary>
    public static AudioClip Explosion => Get("Explosion", () => MakeExplosion(1.6, 1));

    /// <summary>The elephant's slam landing (attack end).</summary>
    public static AudioClip SpecialAttackHit => Get("SpecialAttackHit", () => MakeExplosion(0.9, 7));

    /// <summary>
    /// Left and right differ a little in pitch and seed, so that walking does not repeat one
    /// identical sound.
    /// </summary>
    public static AudioClip FootstepLeft => Get("FootstepLeft", () => MakeStep(95, 3));

    public static AudioClip FootstepRight => Get("FootstepRight", () => MakeStep(110, 4));

    public static AudioClip ElephantStepLeft => Get("ElephantStepLeft", () => MakeHeavyStep(42, 5));

    public static AudioClip ElephantStepRight => Get("ElephantStepRight", () => MakeHeavyStep(47, 6));

    public static AudioClip Hit => Get("Hit", MakeHit);

    public static AudioClip RobotToElephant => Get("RobotToElephant", () => MakeMorph(true));

    public static AudioClip ElephantToRobot => Get("ElephantToRobot", () => MakeMorph(false));

    public static AudioClip LevelComplete => Get("LevelComplete", MakeLevelComplete);

    public static AudioClip LevelFailed => Get("LevelFailed", MakeLevelFailed);

    public static AudioClip CountdownBeep => Get("CountdownBeep", MakeBeep);

    public static AudioClip UiClick => Get("UiClick", MakeClick);

    public static AudioClip Coin => Get("Coin", MakeCoin);

    public static AudioClip MenuMusic => Get("MenuMusic", MusicLoops.Menu);

    public static AudioClip GameplayMusic => Get("GameplayMusic", MusicLoops.Gameplay);

    /// <summary>Builds every effect now (a loading screen can call it to avoid a hitch later).</summary>
    public static void Preload()
    {
        // Reading the property is what builds the clip; the value itself is discarded. A new
        // effect needs its own line here to be preloaded. The two music loops are left to
        // StartPreloading.
        _ = RobotShot;
        _ = ElephantGunShot;
        _ = EnemyShot;
        _ = Explosion;
        _ = SpecialAttackHit;
        _ = FootstepLeft;
        _ = FootstepRight;
        _ = ElephantStepLeft;
        _ = ElephantStepRight;
        _ = Hit;
        _ = RobotToElephant;
        _ = ElephantToRobot;
        _ = LevelComplete;
        _ = LevelFailed;
        _ = CountdownBeep;
        _ = UiClick;
        _ = Coin;
    }

    /// <summary>
    /// Starts building every sound on a worker thread (once per process), so that scenes find
    /// them ready; a sound asked for before it is done is finished by whoever asks first. The
    /// running game session's menus then start the music once it is ready instead of waiting.
    /// </summary>
    public static void StartPreloading()
    {
        if (GameLoop.RunningOrNull is { } loop)
        {
            Vorn.Game.Session.GameSession.Of(loop).Part<SoundState>().Preloads = true;
        }

        if (Interlocked.Exchange(ref preloading, 1) != 0)
        {
            return;
        }

        Task.Run(() =>
        {
            _ = MenuMusic;
            Preload();
            _ = GameplayMusic;
        });
    }

    /// <summary>
    /// No sound is built: every clip is a silent one-sample stand-in (a run without a window plays
    /// nothing, and the synthesis would only cost start-up time).
    /// </summary>
    public static bool Silent
    {
        get => Vorn.Game.Session.GameSession.Current.Part<SoundState>().Silent;
        set => Vorn.Game.Session.GameSession.Current.Part<SoundState>().Silent = value;
    }

    /// <summary>What the game session chose about its sounds.</summary>
    private sealed class SoundState
    {
        internal bool Silent;

        // It started the preloading worker: its scenes take the menu music once that is ready.
        internal bool Preloads;
    }

    // Outside every loop (the preloading worker) sounds are built for real.
    private static bool SilentHere =>
        GameLoop.RunningOrNull is { } loop && Vorn.Game.Session.GameSession.Of(loop).Part<SoundState>().Silent;

    // Only a session that asked for preloading goes on without the music: another loop in the
    // process (a test beside a windowed run) builds it now, or waits for the worker to finish it.
    private static bool PreloadsHere =>
        GameLoop.RunningOrNull is { } loop && Vorn.Game.Session.GameSession.Of(loop).Part<SoundState>().Preloads;

    /// <summary>
    /// The menu music if it is ready. While the preloading worker that this game session started is
    /// still building it, false (a scene need not wait for it); without preloading it is built now.
    /// </summary>
    public static bool TryGetMenuMusic(out AudioClip clip)
    {
        if (!SilentHere && PreloadsHere && Volatile.Read(ref preloading) != 0 && !(Cache.TryGetValue("MenuMusic", out var lazy) && lazy.IsValueCreated))
        {
            clip = null!;
            return false;
        }

        clip = MenuMusic;
        return true;
    }

    internal static AudioClip Get(string name, Func<float[]> make)
    {
        if (SilentHere)
        {
            return SilentClips.GetOrAdd(name, static n => new AudioClip(n, new float[1], Synth.Rate));
        }

        return Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, make(), Synth.Rate), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>
    /// Two tones that fall quickly in pitch, under a burst of noise. The low-pass softens the
    /// square and saw edges and comes before Normalize, since filtering changes the level.
    /// </summary>
    private static float[] MakeRobotShot()
    {
        var b = Synth.Buffer(0.22);
        Synth.Note(b, 0, 0.2, 1100, Waveform.Square, 0.5f, attack: 0.001, decay: 0.04, freqEnd: 180);
        Synth.Note(b, 0, 0.12, 2400, Waveform.Saw, 0.2f, attack: 0.001, decay: 0.02, freqEnd: 600);
        Synth.Noise(b, 0, 0.16, 0.7f, 0.035, 5000, 900, seed: 11);
        Synth.LowPass(b, 7000);
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>
    /// The sine falling from 90 to 45 Hz gives this shot its weight compared with the robot's.
    /// </summary>
    private static float[] MakeElephantGun()
    {
        var b = Synth.Buffer(0.4);
        Synth.Note(b, 0, 0.35, 420, Waveform.Saw, 0.5f, attack: 0.001, decay: 0.08, freqEnd: 70);
        Synth.Note(b, 0, 0.3, 90, Waveform.Sine, 0.7f, attack: 0.002, decay: 0.09, freqEnd: 45);
        Synth.Noise(b, 0, 0.3, 0.8f, 0.06, 3000, 400, seed: 12);
        return Synth.Normalize(b, 0.85f);
    }

    /// <summary>
    /// The two voices start 10 Hz apart and end 20 Hz apart the other way round (260 and 240), so
    /// they beat against each other as they fall.
    /// </summary>
    private static float[] MakeEnemyShot()
    {
        var b = Synth.Buffer(0.25);
        Synth.Note(b, 0, 0.22, 1600, Waveform.Sine, 0.6f, attack: 0.001, decay: 0.06, freqEnd: 260);
        Synth.Note(b, 0, 0.22, 1610, Waveform.Triangle, 0.4f, attack: 0.001, decay: 0.05, freqEnd: 240);
        Synth.Noise(b, 0, 0.1, 0.35f, 0.02, 6000, 2000, seed: 13);
        return Synth.Normalize(b, 0.7f);
    }

    /// <summary>
    /// Nearly all times scale with length, so one recipe serves both sizes: at 1.6 the main boom
    /// lasts 1.12 seconds, at 0.9 it lasts 0.63. The second noise layer uses seed + 100 so that it
    /// does not repeat the first.
    /// </summary>
    private static float[] MakeExplosion(double length, uint seed)
    {
        var b = Synth.Buffer(length);
        Synth.Noise(b, 0, length, 1f, length * 0.28, 4000, 120, seed: seed);
        Synth.Noise(b, 0, length * 0.5, 0.5f, length * 0.08, 9000, 1500, seed: seed + 100);
        Synth.Note(b, 0, length * 0.7, 80, Waveform.Sine, 1f, attack: 0.003, decay: length * 0.18, freqEnd: 32);
        Synth.Note(b, 0.03, length * 0.4, 55, Waveform.Triangle, 0.5f, attack: 0.01, decay: length * 0.12, freqEnd: 30);
        return Synth.Normalize(b, 0.95f);
    }

    private static float[] MakeStep(double pitch, uint seed)
    {
        var b = Synth.Buffer(0.14);
        Synth.Noise(b, 0, 0.12, 0.8f, 0.025, 1400, 500, seed: seed);
        Synth.Note(b, 0, 0.1, pitch, Waveform.Sine, 0.9f, attack: 0.002, decay: 0.03, freqEnd: pitch * 0.6);
        // A faint tap 4 ms after the thud, far above it: a pitch of 95 gives 1710 Hz.
        Synth.Note(b, 0.004, 0.05, pitch * 18, Waveform.Triangle, 0.12f, attack: 0.001, decay: 0.01);
        return Synth.Normalize(b, 0.55f);
    }

    /// <summary>
    /// Here pitch is where the tone ends, not where it starts as in MakeStep: 42 begins at 67.2 Hz
    /// and sinks to 42.
    /// </summary>
    private static float[] MakeHeavyStep(double pitch, uint seed)
    {
        var b = Synth.Buffer(0.5);
        Synth.Note(b, 0, 0.45, pitch * 1.6, Waveform.Sine, 1f, attack: 0.004, decay: 0.12, freqEnd: pitch);
        Synth.Noise(b, 0, 0.35, 0.6f, 0.07, 700, 150, seed: seed);
        return Synth.Normalize(b, 0.85f);
    }

    private static float[] MakeHit()
    {
        var b = Synth.Buffer(0.3);
        // The frequencies are not whole multiples of the lowest (1187 / 523 is about 2.27), which
        // makes the hit ring like metal rather than sound like a musical note. Both arrays are
        // read with one index and must stay equally long.
        double[] partials = { 523, 1187, 1731, 2560 };
        float[] amps = { 0.5f, 0.35f, 0.25f, 0.15f };
        for (int i = 0; i < partials.Length; i++)
        {
            // Higher partials fade sooner: the decay goes 0.05, 0.033, 0.025, 0.02.
            Synth.Note(b, 0, 0.28, partials[i], Waveform.Sine, amps[i], attack: 0.001, decay: 0.05 / (1 + (i * 0.5)));
        }

        Synth.Noise(b, 0, 0.05, 0.8f, 0.01, 8000, 3000, seed: 21);
        Synth.Note(b, 0, 0.12, 150, Waveform.Sine, 0.6f, attack: 0.001, decay: 0.03, freqEnd: 80);
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>
    /// One recipe for both directions: turning into the elephant sweeps up from 110 to 440 Hz,
    /// turning back sweeps down. The closing thump is an octave lower for the elephant.
    /// </summary>
    private static float[] MakeMorph(bool up)
    {
        const double len = 3.2;
        var b = Synth.Buffer(len);
        double f0 = up ? 110 : 440;
        double f1 = up ? 440 : 110;

        // Two detuned sweeping voices with a tremolo that speeds up, a shimmer on top, a thump at the end.
        Synth.Note(b, 0, len - 0.3, f0, Waveform.Saw, 0.35f, attack: 0.3, freqEnd: f1, vibrato: 0.015);
        Synth.Note(b, 0, len - 0.3, f0 * 1.01, Waveform.Square, 0.2f, attack: 0.3, freqEnd: f1 * 1.01, vibrato: 0.02);
        Synth.Note(b, 0.4, len - 0.9, f0 * 4, Waveform.Sine, 0.15f, attack: 0.5, freqEnd: f1 * 4, vibrato: 0.03);
        for (int i = 0; i < 10; i++)
        {
            // The ticks draw closer together: the first gap is about 0.25 seconds, the last about
            // 0.08, with the tenth tick at 1.70. The formula stops advancing at i = 13, so a
            // longer loop would need a different curve.
            double t = 0.2 + (i * 0.26 * (1 - (i * 0.04)));
            // Upwards the ticks climb from 900 to 1980 Hz, downwards they drop from 1800 to 990.
            Synth.Note(b, t, 0.08, (up ? 900 : 1800) + (i * (up ? 120 : -90)), Waveform.Triangle, 0.12f, attack: 0.002, decay: 0.02);
        }

        // Starts at 2.75 and runs exactly to the buffer's end, overlapping the last 0.15 seconds
        // of the sweeping voices.
        Synth.Note(b, len - 0.45, 0.45, up ? 70 : 140, Waveform.Sine, 0.9f, attack: 0.003, decay: 0.12, freqEnd: up ? 35 : 70);
        Synth.Noise(b, len - 0.45, 0.4, 0.4f, 0.08, 2500, 300, seed: up ? 31u : 32u);
        Synth.LowPass(b, 6000);
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] MakeLevelComplete()
    {
        var b = Synth.Buffer(2.4);
        double[] run = { 72, 76, 79, 84 }; // C5 E5 G5 C6
        for (int i = 0; i < run.Length; i++)
        {
            Synth.Note(b, i * 0.13, 0.22, Synth.Midi(run[i]), Waveform.Square, 0.25f, attack: 0.004, decay: 0.12);
            // Doubles each note an octave (12 semitones) higher.
            Synth.Note(b, i * 0.13, 0.22, Synth.Midi(run[i] + 12), Waveform.Triangle, 0.15f, attack: 0.004, decay: 0.1);
        }

        foreach (double n in new double[] { 72, 76, 79, 84, 60 })
        {
            // Begins at 0.55, just before the run's last note ends at 0.61, so the two join. Only
            // 60 is below 64: it becomes a louder triangle bass under the quieter square chord.
            Synth.Note(b, 0.55, 1.6, Synth.Midi(n), n < 64 ? Waveform.Triangle : Waveform.Square, n < 64 ? 0.4f : 0.13f, attack: 0.01, decay: 0.6, vibrato: 0.004);
        }

        Synth.LowPass(b, 5000);
        // The notes end at 2.15 of 2.4 seconds, leaving room for the echo. Normalising follows
        // because the echo adds to the level.
        Synth.Echo(b, 0.18, 0.25);
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] MakeLevelFailed()
    {
        var b = Synth.Buffer(2.4);
        double[] fall = { 67, 66, 65 }; // G4 F#4 F4, then a long E4
        for (int i = 0; i < fall.Length; i++)
        {
            Synth.Note(b, i * 0.38, 0.36, Synth.Midi(fall[i]), Waveform.Saw, 0.25f, attack: 0.01, decay: 0.3, vibrato: 0.006);
        }

        // Starts at 3 * 0.38 = 1.14, right where a fourth step would fall, and sags by 0.6 of a
        // semitone while it sounds. The next line adds a bass two octaves below.
        Synth.Note(b, 1.14, 1.1, Synth.Midi(64), Waveform.Saw, 0.28f, attack: 0.01, decay: 0.6, freqEnd: Synth.Midi(63.4), vibrato: 0.012);
        Synth.Note(b, 1.14, 1.1, Synth.Midi(40), Waveform.Triangle, 0.4f, attack: 0.01, decay: 0.5);
        Synth.LowPass(b, 2500);
        Synth.Echo(b, 0.2, 0.2);
        return Synth.Normalize(b, 0.7f);
    }

    /// <summary>
    /// A plain tone with a quiet octave above it, which fades sooner.
    /// </summary>
    private static float[] MakeBeep()
    {
        var b = Synth.Buffer(0.16);
        Synth.Note(b, 0, 0.15, 880, Waveform.Sine, 0.7f, attack: 0.003, decay: 0.08);
        Synth.Note(b, 0, 0.15, 1760, Waveform.Sine, 0.15f, attack: 0.003, decay: 0.05);
        return Synth.Normalize(b, 0.6f);
    }

    /// <summary>
    /// The shortest sound here, 0.05 seconds, hence an attack of only half a millisecond.
    /// </summary>
    private static float[] MakeClick()
    {
        var b = Synth.Buffer(0.05);
        Synth.Note(b, 0, 0.045, 1500, Waveform.Sine, 0.6f, attack: 0.0005, decay: 0.008, freqEnd: 900);
        Synth.Noise(b, 0, 0.015, 0.3f, 0.003, 7000, seed: 41);
        return Synth.Normalize(b, 0.5f);
    }

    private static float[] MakeCoin()
    {
        var b = Synth.Buffer(0.45);
        Synth.Note(b, 0, 0.08, Synth.Midi(83), Waveform.Square, 0.3f, attack: 0.002, decay: 0.2); // B5
        // Enters 10 ms before the first note ends, so the step up has no gap, and finishes at
        // 0.43, inside the 0.45 second buffer.
        Synth.Note(b, 0.07, 0.36, Synth.Midi(88), Waveform.Square, 0.3f, attack: 0.002, decay: 0.12); // E6
        Synth.LowPass(b, 6000);
        return Synth.Normalize(b, 0.6f);
    }
}
