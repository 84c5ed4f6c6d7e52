namespace Vorn.Game.Content.Sounds;

/// <summary>Small synthesiser kit: oscillators, envelopes, filters and note writing into sample buffers.</summary>
internal static class Synth
{
    public const int Rate = 32000;

    public static float[] Buffer(double seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static float Osc(Waveform w, double phase)
    {
        double f = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * f),
            Waveform.Triangle => (float)(1 - (4 * Math.Abs(f - 0.5))),
            Waveform.Square => f < 0.5 ? 0.8f : -0.8f,
            Waveform.Pulse => f < 0.2 ? 0.8f : -0.8f,
            _ => (float)((2 * f) - 1) * 0.8f,
        };
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>
    /// Adds a note: oscillator at a frequency gliding from <paramref name="freq"/> to
    /// <paramref name="freqEnd"/>, with an attack and an exponential decay to silence at the end
    /// of <paramref name="dur"/>. With <paramref name="wrap"/> samples past the end wrap to the
    /// start (seamless loops).
    /// </summary>
    public static void Note(float[] buf, double start, double dur, double freq, Waveform wave, float amp,
        double attack = 0.005, double decay = 0, double freqEnd = -1, bool wrap = false, double vibrato = 0, double sustain = 1)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(dur * Rate);
        double phase = 0;
        double f1 = freqEnd > 0 ? freqEnd : freq;
        double release = Math.Min(0.05, dur * 0.3);

        // Glide and decay advance by a constant factor per sample.
        double glide = n > 0 ? Math.Pow(f1 / freq, 1.0 / n) : 1;
        double fall = decay > 0 ? Math.Exp(-1.0 / (decay * Rate)) : 1;
        double f = freq;
        double decayed = 1;
        int attackSamples = (int)(attack * Rate);

        // Vibrato LFO (5.5 Hz) as a rotating phasor instead of a sine per sample.
        double lfoCos = Math.Cos(2 * Math.PI * 5.5 / Rate);
        double lfoSin = Math.Sin(2 * Math.PI * 5.5 / Rate);
        double lc = 1;
        double ls = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double fi = f;
            if (vibrato > 0)
            {
                fi *= 1 + (vibrato * ls);
                double nc = (lc * lfoCos) - (ls * lfoSin);
                ls = (ls * lfoCos) + (lc * lfoSin);
                lc = nc;
            }

            phase += fi / Rate;
            f *= glide;
            double env = i < attackSamples ? i / (double)attackSamples : 1;
            if (decay > 0)
            {
                env *= sustain + ((1 - sustain) * decayed);
                if (i >= attackSamples)
                {
                    decayed *= fall;
                }
            }

            double tail = dur - t;
            if (tail < release)
            {
                env *= tail / release;
            }

            int k = s0 + i;
            if (k >= buf.Length)
            {
                if (!wrap)
                {
                    break;
                }

                k %= buf.Length;
            }

            buf[k] += (float)(Osc(wave, phase) * env * amp);
        }
    }

    /// <summary>Adds a burst of noise with an attack and exponential decay, low-passed at a cutoff that glides.</summary>
    public static void Noise(float[] buf, double start, double dur, float amp, double decay, double cutoff, double cutoffEnd = -1, uint seed = 1, bool wrap = false, bool highPass = false)
    {
        var rng = new NoiseSource(seed);
        int s0 = (int)(start * Rate);
        int n = (int)(dur * Rate);
        double c1 = cutoffEnd > 0 ? cutoffEnd : cutoff;
        double glide = n > 0 ? Math.Pow(c1 / cutoff, 1.0 / n) : 1;
        double fall = Math.Exp(-1.0 / (decay * Rate));
        double fc = cutoff;
        double decayed = 1;
        float lp = 0;
        float a = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            if ((i & 15) == 0)
            {
                a = (float)(1 - Math.Exp(-2 * Math.PI * fc / Rate));
            }

            fc *= glide;
            float x = rng.Next();
            lp += a * (x - lp);
            float v = highPass ? x - lp : lp;
            double env = Math.Min(1, t / 0.002) * decayed;
            decayed *= fall;
            double tail = dur - t;
            if (tail < 0.01)
            {
                env *= tail / 0.01;
            }

            int k = s0 + i;
            if (k >= buf.Length)
            {
                if (!wrap)
                {
                    break;
                }

                k %= buf.Length;
            }

            buf[k] += (float)(v * env * amp);
        }
    }

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    public static void LowPass(float[] buf, double cutoff)
    {
        float a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        float y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        float m = 0;
        foreach (float s in buf)
        {
            m = Math.Max(m, Math.Abs(s));
        }

        if (m > 1e-6f)
        {
            float g = peak / m;
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] *= g;
            }
        }

        return buf;
    }

    /// <summary>A short feedback echo (adds space to jingles).</summary>
    public static void Echo(float[] buf, double delay, double feedback, bool wrap = false)
    {
        int d = (int)(delay * Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            int j = i - d;
            if (j < 0)
            {
                if (!wrap)
                {
                    continue;
                }

                j += buf.Length;
            }

            buf[i] += (float)(buf[j] * feedback);
        }
    }
}
