using Vorn.Engine;
using Vorn.Host.Audio;

namespace Vorn.Host.Tests.Audio;

[Collection(NativeWindow.Name)]
public sealed class RaylibAudioOutputTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // asks the native layer; on a machine without sound it must fail softly too
    public void Output_WithoutASoundDevice_LogsOneLineAndDoesNothing(bool tryDevice)
    {
        if (tryDevice && Directory.Exists("/dev/snd"))
        {
            return; // a real device: opening it is not what this checks
        }

        // The native attempt without a device leaves the sound library's back end in a state that
        // can crash a later window in the same process, so it runs only when asked for
        // (VORN_TEST_NATIVE_AUDIO=1), on its own; the game itself never makes that attempt.
        if (tryDevice && Environment.GetEnvironmentVariable("VORN_TEST_NATIVE_AUDIO") != "1")
        {
            return;
        }

        Log.ToConsole = false;
        Log.ClearCapture();
        var output = new RaylibAudioOutput();
        output.Open(tryDevice);
        Assert.False(output.IsAvailable);
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Equal(0, output.FramesWanted(735));
        output.Write(new float[1470]);
        output.Unload();
        output.Unload();
        Assert.Single(Log.Captured, e => e.Text.StartsWith("Audio:", StringComparison.Ordinal));
    }
}
