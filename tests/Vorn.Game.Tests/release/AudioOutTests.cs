/*
 * Runs the game's own Program.Main inside the test process with --audio-out and examines the file
 * or the error that comes of it. Run supplies the fixed headless arguments and restores shared
 * state afterwards; ReadWav then validates the header and hands the samples to Rms for a loudness
 * figure. Options that a run should obey have to be in DataDir before Run is called.
 */
using System.Buffers.Binary;
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Release;

/// <summary>--audio-out writes what the mixer plays to a WAV file, headless too, so sound can be measured without a device.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class AudioOutTests : FlowFixture
{
    /// <summary>The 16-bit stereo samples of a WAV file the game wrote, after checking its header.</summary>
    internal static short[] ReadWav(string path, out int rate)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, "no WAV header");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(34)));
        rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24));
        // Offset 40 holds the data size only when the format chunk is the plain 16-byte one and
        // data follows it directly, so this reader accepts just that 44-byte layout.
        int data = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, data);
        // The RIFF size leaves out the first 8 bytes, its own tag and length field.
        Assert.Equal(b.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        var samples = new short[data / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + (2 * i)));
        }

        return samples;
    }

    /// <summary>
    /// Root mean square as a share of full scale: a constant 16384 gives 0.5. An empty span gives 0
    /// instead of dividing by zero.
    /// </summary>
    internal static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short x in s)
        {
            sum += (double)x * x;
        }

        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length) / 32768.0;
    }

    private int Run(string wav, params string[] more)
    {
        NewProcess();
        try
        {
            return Program.Main(["--headless", "--frames", "120", "--scene", "MainMenu", "--no-ads", "--data-dir", DataDir, "--audio-out", wav, .. more]);
        }
        finally
        {
            // Main's choice of data folder and settings outlives the call, so both are set again
            // here, even when Main throws, before another test relies on them.
            DataFolder.Use(DataDir);
            Vorn.Game.Session.GameSettings.Reload();
        }
    }

    [Fact]
    public void Headless_WritesEveryFramesSound_AsAWholeWavFile()
    {
        string wav = Path.Combine(DataDir, "menu.wav");

        Assert.Equal(0, Run(wav));

        var samples = ReadWav(wav, out int rate);
        Assert.Equal(44100, rate);
        // 120 fixed frames of 1/60 s: two seconds of stereo sound, to the frame.
        Assert.Equal(120 * 735 * 2, samples.Length);
        Assert.True(Rms(samples) > 0.005, "the menu music should be heard, RMS " + Rms(samples));
        Assert.True(Log.Contains("Audio: 2.00 s of sound written to " + wav));
    }

    [Fact]
    public void MusicSlider_AtZero_SilencesTheMenuMusicInTheFile()
    {
        File.WriteAllText(Path.Combine(DataDir, "options.json"), "{ \"MusicVolume\": 0 }");
        string wav = Path.Combine(DataDir, "quiet.wav");

        Assert.Equal(0, Run(wav));

        // Exact zero is a strict demand: squares cannot cancel out, so a single nonzero sample
        // would fail it.
        Assert.Equal(0, Rms(ReadWav(wav, out _)));
    }

    /// <summary>
    /// The first case names a directory that exists, the second a file whose parent folder does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("folder", "--audio-out {dir}")]
    [InlineData("missing folder", "--audio-out {dir}/none/x.wav")]
    public void BadAudioOutPath_IsACommandLineError(string what, string args)
    {
        var argv = args.Replace("{dir}", DataDir, StringComparison.Ordinal).Split(' ');
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the whole process, so the old writer goes back in the finally
        // block whatever Main does.
        Console.SetError(err);
        int code;
        try
        {
            code = Program.Main([.. argv, "--headless", "--frames", "1", "--data-dir", DataDir]);
        }
        finally
        {
            Console.SetError(old);
            DataFolder.Use(DataDir);
        }

        Assert.True(code == 2, what + ": " + err);
        Assert.StartsWith("vorn: --audio-out ", err.ToString(), StringComparison.Ordinal);
    }
}
