/*
 * Checks that data files survive a process being killed while it writes them. Each round starts
 * the game on the same data folder with the input from ChurnScript, waits until the save file
 * changes, kills the child after a random delay and has AssertWhole parse what is left. Because
 * the folder is shared, each child starts from what the previous kill left behind. A last,
 * undisturbed start must then exit normally, remove the temporaries and accept the save.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Session;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>
/// The game run as a child process that writes its save, level records and options file every frame
/// (through the main menu's reset and settings controls), killed at random moments: every data file left behind
/// is whole, and the next start clears the temporaries and keeps the progress. VORN_KILLS asks for
/// more kills than the few of the normal run.
/// </summary>
public sealed class KillDuringSavesTests : FlowFixture
{
    internal static int KillCount => Kills;

    /// <summary>
    /// Unset, unparsable, zero and negative values all fall back to 6.
    /// </summary>
    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("VORN_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 6;

    private static string App => Path.Combine(AppContext.BaseDirectory, "vorn.dll");

    /// <summary>
    /// One line per click, as time and control name. The loop covers frames 1 to 3599 at 60 a
    /// second, so the times run from 0.0167 to 59.9833; the invariant culture keeps the decimal
    /// point whatever the machine's locale. Settings is opened first, at time 0, before its
    /// controls are clicked.
    /// </summary>
    private static string ChurnScript()
    {
        var sb = new StringBuilder("0 click Settings\n");
        for (int i = 1; i < 60 * 60; i++)
        {
            string t = (i / 60.0).ToString("0.0000", CultureInfo.InvariantCulture);
            sb.Append(t).Append(" click ResetProgress\n");
            sb.Append(t).Append(" click ResetDialogYes\n");
            sb.Append(t).Append(" click InvertLook\n");
        }

        return sb.ToString();
    }

    /// <summary>
    /// Runs the built game through the dotnet host. ArgumentList passes each argument as it is, so
    /// paths with spaces need no quoting.
    /// </summary>
    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(App);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var p = Process.Start(psi)!;
        // Both streams are read and thrown away: a redirected pipe that nobody drains fills up and
        // would block the child in the middle of its run.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [Fact]
    public void KilledWhileSaving_LeavesEveryDataFileWhole_AndTheNextStartCleansUp()
    {
        string script = Path.Combine(DataDir, "churn.txt");
        File.WriteAllText(script, ChurnScript());
        var rng = new Random(20261225);
        int midWrite = 0, ended = 0;
        for (int k = 0; k < Kills; k++)
        {
            using var child = Start("--headless", "--no-ads", "--scene", "MainMenu", "--frames", "200000", "--input", script, "--data-dir", DataDir, "--seed", k.ToString(CultureInfo.InvariantCulture));
            var guard = Stopwatch.StartNew();
            // A missing file counts as 0, so the first appearance of the save ends the wait just
            // as a newer write time does. A child that exits, or 60 seconds without a write, ends
            // it too.
            long before = File.Exists(SavePath) ? File.GetLastWriteTimeUtc(SavePath).Ticks : 0;
            while (!child.HasExited && guard.Elapsed < TimeSpan.FromSeconds(60) && (File.Exists(SavePath) ? File.GetLastWriteTimeUtc(SavePath).Ticks : 0) == before)
            {
                Thread.Sleep(5);
            }

            // Up to 249 ms more, so that the kills fall at different points of the write cycle.
            Thread.Sleep(rng.Next(0, 250));
            if (child.HasExited)
            {
                ended++;
            }
            else
            {
                child.Kill();
            }

            // The files are inspected after the process is gone, when it can no longer change
            // them.
            child.WaitForExit();
            // Counted for the closing report and not asserted, since whether a kill lands inside a
            // write is a matter of timing.
            if (Directory.GetFiles(DataDir, ".*.tmp").Length > 0)
            {
                midWrite++;
            }

            AssertWhole(k);
        }

        Assert.True(ended < Kills, "the child ended by itself every time; nothing was killed");
        // AssertWhole accepts a missing records file, so without this check the records could go
        // untested in every round.
        Assert.True(File.Exists(Vorn_RecordsFile.GetPath()), "the resets never wrote the level records file");

        // The next ordinary start keeps the progress and clears what the kills left.
        using (var next = Start("--headless", "--no-ads", "--scene", "SplashScreen", "--frames", "5", "--data-dir", DataDir))
        {
            // The wait must succeed before ExitCode is read, which throws while the process is
            // still running.
            Assert.True(next.WaitForExit(60_000));
            Assert.Equal(0, next.ExitCode);
        }

        Assert.Empty(Directory.GetFiles(DataDir, ".*.tmp"));
        string log = File.ReadAllText(Path.Combine(DataDir, "vorn.log"));
        Assert.DoesNotContain(Vorn_SaveLoad.TamperedLog, log, StringComparison.Ordinal);
        Assert.False(File.Exists(SavePath + Vorn_SaveLoad.BadCopySuffix));
        // Kills is one past the last round's index, so with the default a failure labelled "kill
        // 6" belongs to this check after the restart.
        AssertWhole(Kills);
        Console.WriteLine("kill test: " + Kills + " kills, " + midWrite + " left a temporary file (killed during a write), " + ended + " runs ended by themselves");
    }

    /// <summary>
    /// The save file must exist; the options, records and settings files are checked if present, as
    /// a kill may come before their first write.
    /// </summary>
    private void AssertWhole(int kill)
    {
        Assert.True(File.Exists(SavePath), "kill " + kill + ": no save file");
        var read = new SaveData();
        Assert.True(Vorn_SaveLoad.TryFill(read, File.ReadAllText(SavePath)), "kill " + kill + ": save file is not a whole record");
        // SaveObjectJSON works on SaveData.Instance, so the values just read are swapped in to
        // recompute their digest, compared with the stored one, and the former instance is put
        // back.
        var keep = SaveData.Instance;
        SaveData.Instance = new SaveData(read.Level, read.Coins);
        Assert.Equal(Vorn_SaveLoad.HashGenerator(Vorn_SaveLoad.SaveObjectJSON()), read.hashOfSaveData);
        SaveData.Instance = keep;

        string options = Path.Combine(DataDir, GameSettings.FileName);
        if (File.Exists(options))
        {
            Assert.True(GameSettings.TryParse(File.ReadAllText(options), out _, out string why), "kill " + kill + ": options file is broken: " + why);
        }

        string records = Vorn_RecordsFile.GetPath();
        if (File.Exists(records))
        {
            Assert.True(Vorn_RecordsFile.TryParse(File.ReadAllText(records), new LevelRecords(), out string why), "kill " + kill + ": level records file is broken: " + why);
        }

        string settings = Path.Combine(DataDir, SettingsStore.FileName);
        if (File.Exists(settings))
        {
            Assert.True(SettingsStore.TryParse(File.ReadAllText(settings), out _, out string why), "kill " + kill + ": settings file is broken: " + why);
        }
    }
}
