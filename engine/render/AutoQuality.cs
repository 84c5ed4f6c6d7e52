namespace Vorn.Engine.Render;

/// <summary>
/// Auto's measurement: fed the wall time of every frame that draws the 3D world, it takes the
/// median frame rate over <see cref="WindowSeconds"/> (leaving out the first
/// <see cref="SettleSeconds"/> after a start or a change, while shaders compile and caches fill)
/// and steps one preset down when that median stays under <see cref="StepDownFps"/>. It never
/// steps back up, so the picture does not flicker between presets: a machine that was slow for a
/// while keeps the lower preset for the rest of the run. Nothing here allocates after construction.
/// </summary>
public sealed class AutoQuality
{
    /// <summary>Seconds after a start or a step whose frames are not counted.</summary>
    public const float SettleSeconds = 1f;

    /// <summary>Seconds of frames one verdict is taken over.</summary>
    public const float WindowSeconds = 3f;

    /// <summary>A median frame rate below this steps down.</summary>
    public const float StepDownFps = 45f;

    private readonly float[] samples = new float[2048];
    private readonly float[] sorted = new float[2048];
    private int count;
    private float settle = SettleSeconds;
    private float span;

    public AutoQuality(QualityPreset start) => Level = start == QualityPreset.Auto ? QualityPreset.High : start;

    /// <summary>The preset Auto stands for now.</summary>
    public QualityPreset Level { get; private set; }

    /// <summary>The median frame rate of the last finished window (0 before the first).</summary>
    public float LastMedianFps { get; private set; }

    /// <summary>Counts one drawn frame of <paramref name="seconds"/>; true when it stepped down a preset.</summary>
    public bool Feed(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            return false;
        }

        if (settle > 0f)
        {
            settle -= seconds;
            return false;
        }

        if (count < samples.Length)
        {
            samples[count++] = seconds;
        }

        span += seconds;
        if (span < WindowSeconds)
        {
            return false;
        }

        Array.Copy(samples, sorted, count);
        Array.Sort(sorted, 0, count);
        float median = sorted[count / 2];
        LastMedianFps = 1f / median;
        count = 0;
        span = 0f;
        if (LastMedianFps >= StepDownFps || Level == QualityPreset.Low)
        {
            return false;
        }

        Level = Level == QualityPreset.High ? QualityPreset.Medium : QualityPreset.Low;
        settle = SettleSeconds;
        return true;
    }
}
