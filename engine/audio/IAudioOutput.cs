namespace Vorn.Engine.Audio;

/// <summary>
/// Where mixed sound goes: a sound device that the host opens. The audio system mixes stereo
/// float frames once per frame and hands them over; an output without a device takes nothing.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Whether a device is open and plays what it is given.</summary>
    bool IsAvailable { get; }

    /// <summary>Frames per second the device plays.</summary>
    int SampleRate { get; }

    /// <summary>How many stereo frames to mix now, given how many this frame's length asks for.</summary>
    int FramesWanted(int framesForThisFrame);

    /// <summary>Takes mixed frames, interleaved left/right, in [−1, 1].</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
