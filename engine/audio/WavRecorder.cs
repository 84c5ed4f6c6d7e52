using System.Buffers.Binary;

namespace Vorn.Engine.Audio;

/// <summary>
/// An audio output that writes everything the mixer plays to a 16-bit stereo WAV file, and passes
/// it on to the device output it wraps (if any). Without a device it asks for exactly one frame's
/// worth of sound each frame, so a headless run records its fixed-step time exactly. The header's
/// lengths are brought up to date every half second of sound, so a run that is killed still
/// leaves a file that plays up to near its end.
/// </summary>
public sealed class WavRecorder : IAudioOutput, IDisposable
{
    private const int HeaderSize = 44;
    private const int DefaultRate = 44100;

    private readonly IAudioOutput? inner;
    private readonly FileStream file;
    private byte[] buffer = new byte[8192];
    private long dataBytes;
    private long bytesAtLastHeader;
    private bool disposed;

    private WavRecorder(FileStream file, IAudioOutput? inner)
    {
        this.file = file;
        this.inner = inner;
        SampleRate = inner?.IsAvailable == true ? inner.SampleRate : DefaultRate;
        Span<byte> header = stackalloc byte[HeaderSize];
        WriteHeader(header, SampleRate, 0);
        file.Write(header);
    }

    /// <summary>The path written.</summary>
    public string Path => file.Name;

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / 4;

    /// <summary>Always: sound is mixed for the file even with no device.</summary>
    public bool IsAvailable => !disposed;

    public int SampleRate { get; }

    /// <summary>Creates the file (replacing one there) or returns null with a log line when it cannot be written.</summary>
    public static WavRecorder? Create(string path, IAudioOutput? inner)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
            Log.Message("Audio: writing what the mixer plays to " + stream.Name);
            return new WavRecorder(stream, inner);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Audio: the sound file " + path + " cannot be written: " + e.Message);
            return null;
        }
    }

    public int FramesWanted(int framesForThisFrame) =>
        inner?.IsAvailable == true ? inner.FramesWanted(framesForThisFrame) : framesForThisFrame;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (inner?.IsAvailable == true)
        {
            inner.Write(interleavedStereo);
        }

        if (disposed)
        {
            return;
        }

        int bytes = interleavedStereo.Length * 2;
        if (buffer.Length < bytes)
        {
            buffer = new byte[bytes];
        }

        var span = buffer.AsSpan(0, bytes);
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            float x = interleavedStereo[i];
            x = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(2 * i)..], (short)MathF.Round(x * 32767f));
        }

        try
        {
            file.Write(span);
            dataBytes += bytes;
            if (dataBytes - bytesAtLastHeader >= SampleRate * 2L)
            {
                UpdateHeader();
            }
        }
        catch (IOException e)
        {
            Log.Error("Audio: writing the sound file " + Path + " failed: " + e.Message);
            Close();
        }
    }

    /// <summary>Writes the final lengths and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        try
        {
            UpdateHeader();
            Log.Message("Audio: " + (FramesWritten / (double)SampleRate).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s of sound written to " + Path);
        }
        catch (IOException e)
        {
            Log.Error("Audio: finishing the sound file " + Path + " failed: " + e.Message);
        }

        Close();
    }

    private void Close()
    {
        disposed = true;
        file.Dispose();
    }

    private void UpdateHeader()
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        WriteHeader(header, SampleRate, dataBytes);
        long end = file.Position;
        file.Position = 0;
        file.Write(header);
        file.Position = end;
        file.Flush();
        bytesAtLastHeader = dataBytes;
    }

    /// <summary>A canonical PCM WAV header: 16-bit, two channels.</summary>
    private static void WriteHeader(Span<byte> h, int rate, long dataBytes)
    {
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }
}
