namespace Vorn.Host.Tests;

public sealed class XDisplayProbeTests
{
    [Fact]
    public void ADisplayNoServerAnswers_IsFoundOutBeforeTheWindowLibraryTriesIt()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Display 977 has no server on any machine this runs on; the window library would crash on it.
        Assert.False(XDisplayProbe.CanOpen(":977", out string why));
        Assert.Contains("\":977\" could not be opened", why);
    }

    [WindowFact]
    public void TheDisplayTheTestsRunOn_Opens()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        Assert.True(XDisplayProbe.CanOpen(null, out string why), why);
    }
}
