namespace Vorn.Engine;

/// <summary>The frame loop's clocks. Read them through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    /// <summary>Game time in seconds (scaled), as a double so long runs stay exact.</summary>
    public double GameTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    public double FixedTime { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    public int FrameCount { get; internal set; }

    public int FixedStepCount { get; internal set; }

    /// <summary>How far the frame is between the last physics step and the next (0..1), for smooth drawing.</summary>
    public float FixedAlpha { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Largest scaled time a single frame may advance (a stall is not caught up beyond it).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public int TargetFrameRate { get; set; } = -1;

    public bool VSync { get; set; } = true;
}
