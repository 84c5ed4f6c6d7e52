using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Audio;

/// <summary>
/// Sound output through raylib: one float stereo stream fed from a small queue of mixed frames.
/// The device is opened once with the window; without one, a single log line says so and every
/// call does nothing, so the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IFramePainter, IAudioOutput
{
    private const int Rate = 44100;
    private const int Chunk = 1024;          // frames per device sub-buffer
    private const int TargetQueued = 3 * Chunk;

    private readonly float[] ring = new float[16 * Chunk * 2];
    private readonly float[] staging = new float[Chunk * 2];
    private AudioStream stream;
    private int readPos;
    private int queued; // frames waiting in the ring
    private bool deviceOpen;

    public int Order => int.MaxValue - 100;

    public bool IsAvailable { get; private set; }

    public int SampleRate => Rate;

    public void Load(RaylibHost host)
    {
        host.AddService<IAudioOutput>(this);
        Open(LooksLikeThereIsADevice());
    }

    /// <summary>Opens the device (when one seems present) and the stream; logs one line when there is no sound.</summary>
    internal void Open(bool deviceExpected)
    {
        if (!deviceExpected)
        {
            Log.Warning("Audio: no sound device found; the game runs without sound");
            return;
        }

        InitAudioDevice();
        deviceOpen = true;
        if (!IsAudioDeviceReady())
        {
            Log.Warning("Audio: the sound device could not be opened; the game runs without sound");
            return;
        }

        SetAudioStreamBufferSizeDefault(Chunk);
        stream = LoadAudioStream(Rate, 32, 2);
        if (!IsAudioStreamValid(stream))
        {
            Log.Warning("Audio: the sound stream could not be created; the game runs without sound");
            return;
        }

        PlayAudioStream(stream);
        IsAvailable = true;
    }

    public int FramesWanted(int framesForThisFrame)
    {
        if (!IsAvailable)
        {
            return 0;
        }

        Pump();
        return Math.Max(0, TargetQueued - queued);
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (!IsAvailable)
        {
            return;
        }

        int frames = Math.Min(interleavedStereo.Length / 2, (ring.Length / 2) - queued);
        int cap = ring.Length;
        int w = (readPos + (queued * 2)) % cap;
        for (int i = 0; i < frames * 2; i++)
        {
            ring[w] = interleavedStereo[i];
            w++;
            if (w == cap)
            {
                w = 0;
            }
        }

        queued += frames;
        Pump();
    }

    public void Paint(RaylibHost host, GameLoop loop)
    {
        if (IsAvailable)
        {
            Pump();
        }
    }

    public void Unload()
    {
        if (IsAvailable)
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
            IsAvailable = false;
        }

        if (deviceOpen)
        {
            CloseAudioDevice();
            deviceOpen = false;
        }
    }

    // Hands whole sub-buffers to the device whenever it has played one; silence pads a shortfall.
    private void Pump()
    {
        int guard = 0;
        while (IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            int take = Math.Min(queued, Chunk);
            int cap = ring.Length;
            for (int i = 0; i < take * 2; i++)
            {
                staging[i] = ring[readPos];
                readPos++;
                if (readPos == cap)
                {
                    readPos = 0;
                }
            }

            Array.Clear(staging, take * 2, (Chunk - take) * 2);
            queued -= take;
            fixed (float* p = staging)
            {
                UpdateAudioStream(stream, p, Chunk);
            }
        }
    }

    // Opening a device where there is none makes the native layer print pages of errors; skip it
    // on Linux when neither a sound card nor a sound server is present.
    private static bool LooksLikeThereIsADevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) &&
               (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
