/*
 * Compares the version in the repository's Directory.Build.props with what the program shows.
 * ProjectVersion reads the expected text from the source tree at test time, so raising the version
 * needs no change here. One test runs the built vorn.dll in its own process; the other enters the
 * main menu inside the test process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Vorn.Engine.UI;
using Vorn.Game.Tests.Menus;

namespace Vorn.Game.Tests.Release;

/// <summary>The version is set in one place (Directory.Build.props): the command line and the main menu read the same.</summary>
public sealed partial class VersionTests : MenuFixture
{
    /// <summary>The Version property of the repository's Directory.Build.props.</summary>
    internal static string ProjectVersion()
    {
        // Climbs from the test output folder to the file system root, where Parent is null and the
        // loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string props = Path.Combine(dir.FullName, "Directory.Build.props");
            // Both files must sit side by side, so a Directory.Build.props in a nested folder does
            // not count as the repository's.
            if (File.Exists(props) && File.Exists(Path.Combine(dir.FullName, "Vorn.slnx")))
            {
                // The group holds only the text between the tags: <Version>1.2.3</Version> gives
                // 1.2.3.
                var m = VersionElement().Match(File.ReadAllText(props));
                Assert.True(m.Success, "no <Version> in " + props);
                return m.Groups[1].Value;
            }
        }

        throw new InvalidOperationException("Directory.Build.props not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void VersionOption_PrintsTheProjectVersion_AndExitsZero()
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vorn.dll"));
        info.ArgumentList.Add("--version");
        using var p = Process.Start(info)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.Equal(0, p.ExitCode);
        // Windows ends the line with a carriage return too, so line ends are made equal first.
        Assert.Equal("vorn " + ProjectVersion() + "\n", stdout.Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.Equal(string.Empty, stderr);
    }

    [Fact]
    public void MainMenuLabel_ReadsTheSameVersion()
    {
        Enter("MainMenu");

        Assert.Equal("v" + ProjectVersion(), Find("Version").GetComponent<Text>()!.Value);
        Assert.Equal(ProjectVersion(), GameVersion.Text);
    }

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();
}
