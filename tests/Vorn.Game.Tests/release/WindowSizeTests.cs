/*
 * Measures the real window by running vorn.dll in its own process and reading the size of the
 * screenshot it saves. The options file and the screenshot share one temporary folder, made in the
 * constructor and deleted in Dispose, so a size written there by the test is what the next
 * ShotSize call starts from.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Vorn.Game.Tests.Release;

/// <summary>The window opens at the size kept from the last run, unless the command line names one.</summary>
public sealed class WindowSizeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorn-window-" + Guid.NewGuid().ToString("N"));

    public WindowSizeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs the game's window for a few frames and returns the size of its screenshot.</summary>
    private (int Width, int Height) ShotSize(params string[] more)
    {
        string shot = Path.Combine(dir, "shot.png");
        // Without this, a run that saved no picture would pass off the previous call's size as its
        // own. Deleting a missing file does nothing.
        File.Delete(shot);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "vorn.dll"), "--scene", "SplashScreen", "--no-ads", "--frames", "3", "--data-dir", dir, "--screenshot", shot, .. more])
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + err);
        byte[] png = File.ReadAllBytes(shot);
        // A PNG starts with an 8-byte signature, then a 4-byte length and the 4-byte name IHDR, so
        // the big-endian width is at byte 16 and the height at byte 20.
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
    }

    [WindowFact]
    public void Window_OpensAtTheKeptSize_AndTheCommandLineSizeHoldsOverIt()
    {
        File.WriteAllText(Path.Combine(dir, "options.json"), "{ \"WindowWidth\": 960, \"WindowHeight\": 600 }");

        Assert.Equal((960, 600), ShotSize());
        // Only the width is named, so 1000 replaces 960 while the height stays at the kept 600.
        Assert.Equal((1000, 600), ShotSize("--width", "1000"));
    }
}
