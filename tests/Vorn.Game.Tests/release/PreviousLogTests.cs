/*
 * Starts the game in-process through Program.Main against the fixture's data folder, then reads
 * back the two log files it leaves there. Each test first lays down what an earlier run would have
 * left, then calls Run, whose exit code must be 0 before the files are compared.
 */
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Release;

/// <summary>A start keeps the last run's log as vorn.prev.log, so the log of a run that crashed survives the next start.</summary>
public sealed class PreviousLogTests : FlowFixture
{
    private int Run()
    {
        NewProcess();
        try
        {
            return Program.Main(["--headless", "--frames", "2", "--scene", "SplashScreen", "--no-ads", "--data-dir", DataDir]);
        }
        finally
        {
            // Runs even when Main throws, so that the static data folder points at the fixture's
            // directory again.
            DataFolder.Use(DataDir);
        }
    }

    [Fact]
    public void Start_KeepsTheLastLogAsPrev_AndWritesANewOne()
    {
        string log = Path.Combine(DataDir, "vorn.log");
        string prev = Path.Combine(DataDir, "vorn.prev.log");
        File.WriteAllText(prev, "the run before last\n");
        File.WriteAllText(log, "last run: it crashed here\n");

        Assert.Equal(0, Run());

        Assert.Equal("last run: it crashed here\n", File.ReadAllText(prev));
        string now = File.ReadAllText(log);
        Assert.DoesNotContain("crashed here", now, StringComparison.Ordinal);
        Assert.NotEqual(string.Empty, now);

        // The second start must move the first run's text into the previous log, replacing the
        // crash text kept there until now.
        Assert.Equal(0, Run());
        Assert.Equal(now, File.ReadAllText(prev));
    }

    [Fact]
    public void FolderInPlaceOfThePreviousLog_IsLeftAlone_AndTheRunGoesOn()
    {
        string prev = Path.Combine(DataDir, "vorn.prev.log");
        // A folder under the log's own name cannot simply be written over; the file inside it
        // shows whether it was emptied.
        Directory.CreateDirectory(prev);
        File.WriteAllText(Path.Combine(prev, "keep.txt"), "mine");
        File.WriteAllText(Path.Combine(DataDir, "vorn.log"), "last run\n");

        Assert.Equal(0, Run());

        Assert.Equal("mine", File.ReadAllText(Path.Combine(prev, "keep.txt")));
        Assert.True(File.Exists(Path.Combine(DataDir, "vorn.log")));
    }
}
