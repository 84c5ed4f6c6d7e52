namespace Vorn.Engine.Audio;

/// <summary>A mono sound held as float samples in [−1, 1] at a sample rate (made by a synthesiser at start-up).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (float s in Samples)
        {
            p = MathF.Max(p, MathF.Abs(s));
        }

        return p;
    }

    /// <summary>Root mean square of the samples (loudness).</summary>
    public float Rms()
    {
        if (Samples.Length == 0)
        {
            return 0;
        }

        double sum = 0;
        foreach (float s in Samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / Samples.Length);
    }

    public override string ToString() => Name;
}
