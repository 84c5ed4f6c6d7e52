/*
 * Checks the move of save files out of the configuration folder into the saves folder, both
 * in-process and through real child processes. The first three tests lay out files by hand, call
 * SaveFolderMigration.Run directly and compare both folders with what should have moved or stayed.
 * The last one starts the game itself with its user folders pointed inside DataDir, kills it
 * repeatedly during the move, and checks after each kill that every file is whole in at least one
 * folder. One further start, left to run to its end, must then complete the move. The child finds
 * the same two folders as the tests only because Start sets the environment to match OldFolder and
 * NewFolder.
 */
using System.Diagnostics;
using System.Globalization;
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Reliability;

namespace Vorn.Game.Tests.Flow;

/// <summary>
/// Saves move from the configuration folder (where earlier versions kept them) to the saves folder
/// once, never lost: each state a killed move can leave is finished by the next start, and a child
/// process killed again and again in the middle of the move leaves every save whole somewhere.
/// </summary>
public sealed class SaveFolderMigrationTests : FlowFixture
{
    /// <summary>
    /// Must stay in step with XDG_CONFIG_HOME in Start: the child is given DataDir/config and the
    /// test looks in the Vorn folder below it.
    /// </summary>
    private string OldFolder => Path.Combine(DataDir, "config", "Vorn");

    /// <summary>
    /// The counterpart below XDG_DATA_HOME. No test creates it before a plain move, so its
    /// appearance also serves as the sign that a child has begun moving.
    /// </summary>
    private string NewFolder => Path.Combine(DataDir, "data", "Vorn");

    /// <summary>
    /// Creates the parent folders first, so a test can place a file in either folder without
    /// preparing it, and replaces a file that is already there.
    /// </summary>
    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void SaveAndRejectedCopies_MoveOver_AndNothingStaysBehind()
    {
        Write(Path.Combine(OldFolder, "SavedGame.json"), "save");
        Write(Path.Combine(OldFolder, "SavedGame.json.bad"), "bad");
        Write(Path.Combine(OldFolder, "SavedGame.json.bad.3"), "bad 3");
        Write(Path.Combine(OldFolder, "options.json"), "{}");

        // Three of the four files count: the save and its two rejected copies. The options file is
        // no save and must stay, which the listing of the old folder below confirms.
        Assert.Equal(3, SaveFolderMigration.Run(OldFolder, NewFolder));

        Assert.Equal("save", File.ReadAllText(Path.Combine(NewFolder, "SavedGame.json")));
        Assert.Equal("bad", File.ReadAllText(Path.Combine(NewFolder, "SavedGame.json.bad")));
        Assert.Equal("bad 3", File.ReadAllText(Path.Combine(NewFolder, "SavedGame.json.bad.3")));
        Assert.Equal(["options.json"], Directory.GetFiles(OldFolder).Select(Path.GetFileName));
        // A second run finds nothing left to move and returns 0, so running the move at every
        // start does no harm.
        Assert.Equal(0, SaveFolderMigration.Run(OldFolder, NewFolder));
    }

    [Fact]
    public void MoveCutShortAfterTheCopyArrived_IsFinished_AndADifferentSaveIsNeverOverwritten()
    {
        // Killed after the copy was in place but before the old file went: both hold the same save.
        Write(Path.Combine(OldFolder, "SavedGame.json"), "same");
        Write(Path.Combine(NewFolder, "SavedGame.json"), "same");
        // Killed while the copy was being written: only a temporary in the new folder.
        Write(Path.Combine(OldFolder, "SavedGame.json.bad"), "old bad");
        // (4194305 is above the largest process id Linux gives: its writer is surely gone.)
        Write(AtomicFile.TemporaryPath(Path.Combine(NewFolder, "SavedGame.json.bad"), 4194305), "old b");
        // The player played an old version after moving: two different saves.
        Write(Path.Combine(OldFolder, "SavedGame.json.bad.1"), "mine");
        Write(Path.Combine(NewFolder, "SavedGame.json.bad.1"), "theirs");

        // Stale temporaries are cleared before the move, so the half-written "old b" is gone and
        // the full "old bad" still has to come from the old folder.
        AtomicFile.RemoveStaleTemporaries(NewFolder);
        SaveFolderMigration.Run(OldFolder, NewFolder);

        // Equal content on both sides means the copy had already arrived, so only the old file is
        // removed.
        Assert.False(File.Exists(Path.Combine(OldFolder, "SavedGame.json")));
        Assert.Equal("same", File.ReadAllText(Path.Combine(NewFolder, "SavedGame.json")));
        Assert.Equal("old bad", File.ReadAllText(Path.Combine(NewFolder, "SavedGame.json.bad")));
        Assert.Empty(Directory.GetFiles(NewFolder, "*.tmp"));
        // When the contents differ, neither side gives way: both files keep their text and a
        // warning is logged instead.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(OldFolder, "SavedGame.json.bad.1")));
        Assert.Equal("theirs", File.ReadAllText(Path.Combine(NewFolder, "SavedGame.json.bad.1")));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("holds another save", StringComparison.Ordinal));
    }

    [Fact]
    public void LinkInThePlaceOfTheOldSave_IsNotFollowed_AndLeftWhereItIs()
    {
        string elsewhere = Path.Combine(DataDir, "elsewhere.txt");
        Write(elsewhere, "not a save");
        // The folder has to exist before the link is made, because creating a symbolic link does
        // not create its parent.
        Directory.CreateDirectory(OldFolder);
        File.CreateSymbolicLink(Path.Combine(OldFolder, "SavedGame.json"), elsewhere);

        Assert.Equal(0, SaveFolderMigration.Run(OldFolder, NewFolder));

        Assert.False(File.Exists(Path.Combine(NewFolder, "SavedGame.json")));
        // LinkTarget is null for an ordinary file, so this shows that the link itself is still in
        // place and was not replaced by a copy of what it points to.
        Assert.NotNull(new FileInfo(Path.Combine(OldFolder, "SavedGame.json")).LinkTarget);
        Assert.Equal("not a save", File.ReadAllText(elsewhere));
    }

    /// <summary>
    /// Starts the built game as a child process with the given arguments and returns while it is
    /// still running. The caller waits for it or kills it, and disposes it.
    /// </summary>
    private Process Start(params string[] args)
    {
        // DOTNET_HOST_PATH names the dotnet host that runs the tests when it is set; otherwise the
        // one on the path is used. Without shell execution the output can be redirected and the
        // environment changed.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vorn.dll"));
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // The per-user folders of the child are this test's: nothing touches the real home.
        psi.Environment["HOME"] = DataDir;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(DataDir, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(DataDir, "data");
        var p = Process.Start(psi)!;
        // The output is thrown away but must be read: a child that fills an unread pipe blocks on
        // its next write, and WaitForExit would then never return.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [Fact]
    public void GameKilledInTheMiddleOfTheMove_NeverLosesASave_AndTheNextStartFinishesIt()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A real save from the game, and rejected copies big enough for the move to take a while.
        using (var first = Start("--headless", "--no-ads", "--scene", "SplashScreen", "--frames", "1", "--data-dir", OldFolder))
        {
            // This run gets the old folder as its data directory, so the game writes a genuine
            // SavedGame.json where the move will later look for it.
            first.WaitForExit();
            Assert.Equal(0, first.ExitCode);
        }

        // Holds the expected bytes of each file by name. Every check after a kill compares with
        // these, never with a file that may have been touched.
        var originals = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["SavedGame.json"] = File.ReadAllBytes(Path.Combine(OldFolder, "SavedGame.json")) };
        // The fixed seed gives the same file contents and the same sequence of delays in each run,
        // though where a kill lands still depends on the machine.
        var rng = new Random(20270104);
        for (int i = 0; i < 8; i++)
        {
            // 2 << 20 is 2,097,152 bytes, so the eight copies add 16 MiB to the move.
            var bytes = new byte[2 << 20];
            rng.NextBytes(bytes);
            // The first copy has no number and the rest count from 1: .bad, .bad.1, and so on to
            // .bad.7.
            string name = i == 0 ? "SavedGame.json.bad" : "SavedGame.json.bad." + i.ToString(CultureInfo.InvariantCulture);
            File.WriteAllBytes(Path.Combine(OldFolder, name), bytes);
            originals[name] = bytes;
        }

        // At least six kills are allowed, or more if KillCount asks for it. The loop ends sooner
        // once the old folder holds no save files.
        int kills = Math.Max(6, KillDuringSavesTests.KillCount), midMove = 0;
        for (int k = 0; k < kills && Directory.GetFiles(OldFolder, "SavedGame.json*").Length > 0; k++)
        {
            using var child = Start("--headless", "--no-ads", "--scene", "SplashScreen", "--frames", "1");
            var guard = Stopwatch.StartNew();
            // Waits for the new folder to appear, which marks the start of the move. Once an
            // earlier round has created it, this ends at once and only the random delay below
            // decides when the kill comes. The 30 seconds keep a child that hangs from hanging the
            // test.
            while (!child.HasExited && guard.Elapsed < TimeSpan.FromSeconds(30) && !Directory.Exists(NewFolder))
            {
                Thread.Sleep(1);
            }

            // Between 0 and 24 ms, so that the kills fall at different points of the move.
            Thread.Sleep(rng.Next(0, 25));
            if (!child.HasExited)
            {
                child.Kill();
            }

            // The child must be gone before the folders are read, or files could still change
            // between the checks.
            child.WaitForExit();
            int moved = 0;
            foreach (var (name, bytes) in originals)
            {
                string now = Path.Combine(NewFolder, name), before = Path.Combine(OldFolder, name);
                bool there = File.Exists(now);
                // A file counts as moved only when it is in the new folder and gone from the old
                // one; one present in both is still between the two steps.
                moved += there && !File.Exists(before) ? 1 : 0;
                // The rule at every moment: each file exists under its real name in at least one
                // folder, and wherever it exists its bytes are complete. A partial copy may
                // therefore only ever carry a temporary name.
                Assert.True(there || File.Exists(before), name + " was lost after kill " + k);
                Assert.True(!there || File.ReadAllBytes(now).AsSpan().SequenceEqual(bytes), name + " is not whole in the saves folder after kill " + k);
                Assert.True(!File.Exists(before) || File.ReadAllBytes(before).AsSpan().SequenceEqual(bytes), name + " changed in the old folder after kill " + k);
            }

            // With nine originals, a round counts when one to eight of them have moved. The figure
            // is only printed, since timing decides it and a test on it would be unreliable.
            midMove += moved > 0 && moved < originals.Count ? 1 : 0;
        }

        // This start is left alone and has to finish whatever the kills left undone.
        using (var last = Start("--headless", "--no-ads", "--scene", "SplashScreen", "--frames", "1"))
        {
            last.WaitForExit();
            Assert.Equal(0, last.ExitCode);
        }

        foreach (var (name, bytes) in originals)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(NewFolder, name)));
            Assert.False(File.Exists(Path.Combine(OldFolder, name)), name + " stayed behind");
        }

        // Temporaries left by killed children must be gone as well, not just the old files.
        Assert.Empty(Directory.GetFiles(NewFolder, "*.tmp"));
        Assert.True(File.Exists(Path.Combine(OldFolder, "vorn.log")), "the log stays in the configuration folder");
        Console.WriteLine("save move: " + midMove + " of " + kills + " kills landed between the first and the last file moved");
    }
}
