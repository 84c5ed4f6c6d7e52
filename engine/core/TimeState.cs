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

    /// <summary>The frame rate the game asks for (-1 or 0: no cap).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the game asks for vertical sync.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The player's frame-rate cap (0: none); where set it holds over <see cref="TargetFrameRate"/>.</summary>
    public int? PlayerFrameRate { get; set; }

    /// <summary>The player's vertical sync choice; where set it holds over <see cref="VSync"/>.</summary>
    public bool? PlayerVSync { get; set; }

    /// <summary>The frame-rate cap the host is given: the player's choice, else the game's request.</summary>
    public int EffectiveFrameRate => PlayerFrameRate ?? TargetFrameRate;

    /// <summary>The vertical sync the host is given: the player's choice, else the game's request.</summary>
    public bool EffectiveVSync => PlayerVSync ?? VSync;
}
