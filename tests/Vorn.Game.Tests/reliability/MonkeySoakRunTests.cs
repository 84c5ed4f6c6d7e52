/*
 * Runs Program.Main inside the test process with generated input and judges it by its exit code
 * and the last "monkey: " line it prints. One test checks that the summary names every registered
 * scene; the other first puts an unreadable item where a data file belongs and expects a pass
 * without a complaint about it. Both swap the process-wide console streams, which is why the class
 * sits in the console collection, and restore them and the data folder before asserting.
 */
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>A short soak of the whole game from the command line: random input on every scene, no fault.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class MonkeySoakRunTests : FlowFixture
{
    [Fact]
    public void ShortSoak_OverEveryScene_Passes()
    {
        var output = new StringWriter();
        var err = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(err);
        int code;
        try
        {
            NewProcess();
            code = Program.Main(new[] { "--headless", "--monkey", "300", "--seed", "11", "--data-dir", DataDir });
        }
        finally
        {
            // Restored in finally, so a run that throws does not leave later tests writing into
            // these buffers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            DataFolder.Use(DataDir);
        }

        // Takes the last matching line; Last throws if the run printed no summary at all.
        string summary = output.ToString().Split('\n').Last(l => l.StartsWith("monkey: ", StringComparison.Ordinal));
        // Checked first, with the captured error text attached, so a failing run explains itself.
        Assert.True(code == 0, summary + "\n" + err);
        // The argument 300 is in seconds of game time: 300 / 60 = 5.0 minutes.
        Assert.StartsWith("monkey: PASS after 5.0 game-minutes", summary, StringComparison.Ordinal);
        foreach (string scene in Loop.Registry.Names)
        {
            // The surrounding spaces keep a scene from being found inside a longer name.
            Assert.Contains(" " + scene + " ", summary, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string> Planted => new() { "options are a pipe", "settings are a link", "options are not JSON", "the save is a folder" };

    /// <summary>Files the game left alone (it could not read them) are neither opened nor reported at the end of a soak.</summary>
    [Theory]
    [MemberData(nameof(Planted))]
    public void DataFilesTheGameDidNotWrite_AreNeitherOpenedNorReported_AtTheEnd(string planted)
    {
        // The two strings form one pattern, so the platform check applies to both the pipe and the
        // link; the other two cases run everywhere.
        if (!NonRegularFiles.Supported && planted is "options are a pipe" or "settings are a link")
        {
            return;
        }

        string options = Path.Combine(DataDir, Vorn.Game.Session.GameSettings.FileName);
        switch (planted)
        {
            case "options are a pipe":
                NonRegularFiles.MakeFifo(options);
                break;
            case "settings are a link":
                // /dev/zero never reaches an end, so reading the settings through this link to the
                // end would not finish.
                File.CreateSymbolicLink(Path.Combine(DataDir, SettingsStore.FileName), "/dev/zero");
                break;
            case "options are not JSON":
                File.WriteAllText(options, "{ \"MasterVolume\": 0.5, oops");
                break;
            case "the save is a folder":
                // A folder at the save's path can be neither read nor overwritten as a file.
                Directory.CreateDirectory(Path.Combine(DataDir, Vorn.Game.Flow.Vorn_SaveLoad.FileName));
                break;
        }

        var output = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(new StringWriter());
        // Starts at a failing value, so the check below cannot pass unless Main has returned 0.
        int code = -1;
        try
        {
            NewProcess();
            // Opening a pipe for reading blocks until a writer appears, so the run goes through a
            // helper that is given the pipe's path.
            NonRegularFiles.WithoutHanging(options, () => code = Program.Main(new[] { "--headless", "--monkey", "30", "--seed", "4", "--data-dir", DataDir }));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            DataFolder.Use(DataDir);
        }

        string summary = output.ToString().Split('\n').Last(l => l.StartsWith("monkey: ", StringComparison.Ordinal));
        Assert.True(code == 0, planted + ": " + summary);
        Assert.StartsWith("monkey: PASS", summary, StringComparison.Ordinal);
        // A pass is not enough: the summary must also be free of the "after the run" wording,
        // whichever item was planted.
        Assert.DoesNotContain("after the run", summary, StringComparison.Ordinal);
    }
}
