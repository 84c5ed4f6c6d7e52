namespace Vorn.Engine;

/// <summary>Game time of the running frame loop.</summary>
public static class Time
{
    private static TimeState S => GameLoop.Running.Time;

    /// <summary>Game time in seconds at the start of this frame (scaled).</summary>
    public static float CurrentTime => (float)S.GameTime;

    /// <summary>Seconds of game time this frame advanced; inside a physics step, the step length.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime * (S.TimeScale > 0 ? 1f : 0f) : S.DeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    public static float UnscaledTime => (float)S.UnscaledTime;

    /// <summary>The physics step (default 0.02 s).</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0 ? value : S.FixedDeltaTime;
    }

    public static float FixedTime => (float)S.FixedTime;

    /// <summary>0 freezes game time and physics; 1 is normal speed.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = float.IsFinite(value) && value >= 0 ? value : S.TimeScale;
    }

    public static int FrameCount => S.FrameCount;

    public static float FixedAlpha => S.FixedAlpha;

    /// <summary>A request to the host (-1: as fast as allowed).</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>A request to the host.</summary>
    public static bool VSync
    {
        get => S.VSync;
        set => S.VSync = value;
    }
}
