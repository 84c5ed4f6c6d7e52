/*
 * Renders two looping tracks as float samples at Synth.Rate. Menu and Gameplay only supply a
 * tempo, chords and bass roots; Compose does the rest. It walks eight bars and adds each
 * instrument's notes to that instrument's own buffer, then filters and echoes some buffers, sums
 * them and scales the result. Nothing is kept between calls and the noise seeds are fixed, so each
 * call returns a new array with the same music.
 */
namespace Vorn.Game.Content.Sounds;

/// <summary>
/// The two background loops, composed as data: a chord progression with pad, bass, arpeggio and
/// drums. Notes that ring past the end wrap to the start, so the loop joins without a seam.
/// </summary>
internal static class MusicLoops
{
    /// <summary>Calm loop for the menus: C – G – Am – F at 84 beats a minute.</summary>
    public static float[] Menu()
    {
        // MIDI notes, one chord per bar, voiced close together so that each voice moves only a few
        // semitones. The roots below pair with the chords by index.
        int[][] chords = { new[] { 55, 60, 64 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 } };
        int[] roots = { 48, 43, 45, 41 };
        return Compose(84, chords, roots, energetic: false);
    }

    /// <summary>Driving loop for play: Am – F – C – G at 112 beats a minute.</summary>
    public static float[] Gameplay()
    {
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        int[] roots = { 45, 41, 48, 43 };
        return Compose(112, chords, roots, energetic: true);
    }

    /// <summary>
    /// Needs a positive tempo, at least three notes in each chord and a root for each chord. The
    /// lead counts phrases in fours, so a progression of another length would drift against its
    /// cadence.
    /// </summary>
    private static float[] Compose(double bpm, int[][] chords, int[] roots, bool energetic)
    {
        // Four chords go round twice. At 112 beats a minute a bar lasts about 2.14 s and the loop
        // about 17.14 s.
        const int bars = 8;
        double beat = 60.0 / bpm;
        double bar = beat * 4;
        double length = bar * bars;
        // Filters and echoes run over a whole buffer, so instruments that need different treatment
        // cannot share one.
        var pad = Synth.Buffer(length);
        var bass = Synth.Buffer(length);
        var arp = Synth.Buffer(length);
        var drums = Synth.Buffer(length);
        var lead = Synth.Buffer(length);

        // A short motif over chord tones (beat, length in beats, chord tone); the fourth bar of
        // each phrase comes home on the root.
        (double At, double Len, int Tone)[] motif = { (0, 1, 2), (1, 0.5, 1), (1.5, 0.5, 0), (2, 1, 1), (3, 1, 2) };
        (double At, double Len, int Tone)[] cadence = { (0, 1.5, 1), (1.5, 0.5, 2), (2, 2, 0) };

        for (int b = 0; b < bars; b++)
        {
            int c = b % chords.Length;
            double t0 = b * bar;
            foreach (int n in chords[c])
            {
                double f = Synth.Midi(n);
                // The extra 0.25 s lets the old chord fade under the slow attack of the next; in
                // the last bar it wraps into bar 0.
                Synth.Note(pad, t0, bar + 0.25, f, Waveform.Saw, 0.05f, attack: 0.35, wrap: true, vibrato: 0.003);
                // A second voice about 10 cents sharp beats against the first and thickens the
                // pad.
                Synth.Note(pad, t0, bar + 0.25, f * 1.006, Waveform.Saw, 0.05f, attack: 0.35, wrap: true, vibrato: 0.004);
            }

            double root = Synth.Midi(roots[c] - 12);
            if (energetic)
            {
                for (int e = 0; e < 8; e++)
                {
                    // Eighths 3 and 7 jump up an octave.
                    double f = e % 4 == 3 ? root * 2 : root;
                    Synth.Note(bass, t0 + (e * beat / 2), beat / 2 * 0.9, f, Waveform.Triangle, 0.5f, attack: 0.004, decay: 0.12, wrap: true);
                    Synth.Note(bass, t0 + (e * beat / 2), beat / 2 * 0.9, f, Waveform.Saw, 0.12f, attack: 0.004, decay: 0.08, wrap: true);
                }
            }
            else
            {
                Synth.Note(bass, t0, beat * 2 * 0.95, root, Waveform.Triangle, 0.5f, attack: 0.01, decay: 0.6, sustain: 0.3, wrap: true);
                // The second half of the bar plays a fifth above the root, a frequency ratio of
                // 1.5.
                Synth.Note(bass, t0 + (beat * 2), beat * 2 * 0.95, root * 1.5, Waveform.Triangle, 0.4f, attack: 0.01, decay: 0.6, sustain: 0.3, wrap: true);
            }

            // Arpeggio over the chord, an octave up: sixteenths when driving, eighths when calm.
            int steps = energetic ? 16 : 8;
            double step = bar / steps;
            int[] order = { 0, 1, 2, 1 };
            for (int s = 0; s < steps; s++)
            {
                // When driving, steps 4–7 and 12–15 go up one more octave: in bar 0, step 5 takes
                // chord tone 1, so 60 + 12 + 12 = 84.
                int n = chords[c][order[s % 4]] + 12 + (s % 8 >= 4 && energetic ? 12 : 0);
                var wave = energetic ? Waveform.Pulse : Waveform.Sine;
                float amp = energetic ? 0.07f : 0.12f;
                Synth.Note(arp, t0 + (s * step), step * 1.8, Synth.Midi(n), wave, amp, attack: 0.003, decay: energetic ? 0.07 : 0.25, wrap: true);
            }

            // Lead: the calm loop sings throughout, the driving one in its second half.
            if (!energetic || b >= bars / 2)
            {
                // Bars 3 and 7 take the cadence.
                var line = b % 4 == 3 ? cadence : motif;
                foreach (var (at, len, tone) in line)
                {
                    int n = chords[c][tone] + 12;
                    Synth.Note(lead, t0 + (at * beat), len * beat * 0.95, Synth.Midi(n), Waveform.Triangle, 0.22f,
                        attack: 0.015, decay: 0.45, sustain: 0.45, wrap: true, vibrato: 0.004);
                    Synth.Note(lead, t0 + (at * beat), len * beat * 0.95, Synth.Midi(n + 12), Waveform.Sine, 0.05f,
                        attack: 0.015, decay: 0.3, wrap: true);
                }
            }

            // Drums.
            for (int q = 0; q < 4; q++)
            {
                double tb = t0 + (q * beat);
                if (energetic || q % 2 == 0)
                {
                    Synth.Note(drums, tb, 0.28, 150, Waveform.Sine, energetic ? 0.9f : 0.5f, attack: 0.001, decay: 0.09, freqEnd: 42, wrap: true);
                }

                if (energetic && q % 2 == 1)
                {
                    // Backbeat on beats 1 and 3, counted from 0. The seed differs for each hit, so
                    // the bursts are not identical copies, and these seeds (101–131) stay clear of
                    // the hats' (500–563).
                    Synth.Noise(drums, tb, 0.2, 0.45f, 0.05, 5000, 2500, seed: (uint)(100 + (b * 4) + q), wrap: true);
                    Synth.Note(drums, tb, 0.08, 190, Waveform.Triangle, 0.3f, attack: 0.001, decay: 0.03, wrap: true);
                }

                for (int h = 0; h < 2; h++)
                {
                    // When driving, the off-beat hat (h = 1) is the louder one.
                    float amp = energetic ? (h == 1 ? 0.22f : 0.14f) : 0.07f;
                    Synth.Noise(drums, tb + (h * beat / 2), 0.05, amp, 0.012, 7000, seed: (uint)(500 + (b * 8) + (q * 2) + h), wrap: true, highPass: true);
                }
            }
        }

        Synth.LowPass(pad, energetic ? 1600 : 1100);
        Synth.LowPass(arp, energetic ? 4500 : 3000);
        // Runs after the low-pass, so the repeats are of the softened sound. With wrap, the first
        // samples pick up echoes from the end of the loop.
        Synth.Echo(arp, beat * 0.75, 0.3, wrap: true);
        Synth.LowPass(lead, 3800);
        Synth.Echo(lead, beat * 0.5, 0.22, wrap: true);

        var mix = Synth.Buffer(length);
        // The buffers share one length, so one index serves them all.
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = (pad[i] * 1.0f) + (bass[i] * 0.8f) + (arp[i] * (energetic ? 0.8f : 0.6f)) + (lead[i] * 0.9f) + (drums[i] * (energetic ? 0.6f : 0.4f));
        }

        // One gain scales the whole mix, so the weights above set only the balance between
        // instruments, not the final level.
        return Synth.Normalize(mix, 0.6f);
    }
}
