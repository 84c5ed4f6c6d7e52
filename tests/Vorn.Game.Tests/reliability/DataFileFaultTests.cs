/*
 * Plants damaged, oversized or special files where the save, settings and options are read, then
 * checks the values in use, the log and what is left on disk. The rule differs by file: a rejected
 * save is copied aside and replaced by a fresh one, while refused settings and options stay
 * untouched and changes live in memory. A save that cannot be read at all is also left alone.
 * SaveData.Instance, the two settings stores and the data folder are static, so the order of
 * resets, reloads and starts inside a test matters.
 */
using System.Text.Json.Nodes;
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Menus;

namespace Vorn.Game.Tests.Reliability;

/// <summary>Save, settings and options files that the readers cannot take, and what the game does then.</summary>
public sealed class DataFileFaultTests : MenuFixture
{
    private string SettingsPath => Path.Combine(DataDir, SettingsStore.FileName);

    private string OptionsPath => Path.Combine(DataDir, GameSettings.FileName);

    /// <summary>
    /// Lets the game write the file, so its digest is right. The instance is then replaced, so
    /// values seen after a start must come from disk. The file goes to the data folder in use at
    /// the time of the call.
    /// </summary>
    private void WriteValidSave(int level, int coins)
    {
        SaveData.Instance = new SaveData(level, coins);
        Vorn_SaveLoad.SaveProgress();
        SaveData.Instance = new SaveData();
    }

    private void AssertFreshValidSave()
    {
        var file = JsonNode.Parse(File.ReadAllText(SavePath))!.AsObject();
        Assert.Equal(1, (int)file["Level"]!);
        Assert.Equal(0, (int)file["Coins"]!);
        // SaveObjectJSON takes no argument, so the expected state is put in the static instance
        // before the digest is computed. This overwrites the loaded save; check SaveData.Instance
        // before calling this helper.
        SaveData.Instance = new SaveData(1, 0);
        Assert.Equal(Vorn_SaveLoad.HashGenerator(Vorn_SaveLoad.SaveObjectJSON()), (string?)file["hashOfSaveData"]);
    }

    private int Warnings(string containing) =>
        Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.Contains(containing, StringComparison.Ordinal));

    /// <summary>
    /// Lone high and low surrogate escapes, in a value, after other text, and in property names at
    /// the top level and before nested data.
    /// </summary>
    public static TheoryData<string> HalfCharacters => new()
    {
        "{\"Level\":1,\"Coins\":0,\"hashOfSaveData\":\"\\ud800\"}",
        "{\"Level\":1,\"Coins\":0,\"hashOfSaveData\":\"abc\\udfff\"}",
        "{\"\\ud800\":1,\"Level\":1,\"Coins\":0}",
        "{\"Level\":1,\"\\udc00x\":{\"a\":[1,2]}}",
    };

    [Theory]
    [MemberData(nameof(HalfCharacters))]
    public void Save_WithHalfCharacterEscape_IsResetWithTheWarning_AndKeptAsBadCopy(string text)
    {
        File.WriteAllText(SavePath, text);

        StartupStep.Run();

        Assert.True(GameManager.Instance.Initialized);
        Assert.Equal(1, SaveData.Instance.Level);
        Assert.True(Log.Contains(Vorn_SaveLoad.TamperedLog, LogLevel.Warning));
        Assert.True(Log.Contains(Vorn_SaveLoad.LoadedLog + SavePath));
        // The copy must hold the rejected text itself, although the save path already holds the
        // fresh save.
        Assert.Equal(text, File.ReadAllText(SavePath + Vorn_SaveLoad.BadCopySuffix));
        AssertFreshValidSave();
    }

    [Fact]
    public void Save_EditedOutsideTheGame_IsKeptAsBadCopy_ByteForByte()
    {
        WriteValidSave(4, 120);
        // The added bytes are not valid UTF-8, so a copy made by decoding and encoding the text
        // would differ from the original.
        byte[] edited = File.ReadAllBytes(SavePath).Concat(new byte[] { 0xFF, 0xFE, 0x00 }).ToArray();
        File.WriteAllBytes(SavePath, edited);

        StartupStep.Run();

        Assert.True(Log.Contains(Vorn_SaveLoad.TamperedLog, LogLevel.Warning));
        Assert.Equal(edited, File.ReadAllBytes(SavePath + Vorn_SaveLoad.BadCopySuffix));
        AssertFreshValidSave();
    }

    [Fact]
    public void EveryRejectedSave_IsKept_NewestAsBad_OlderNumbered_UpToTheLimit_OldestRemovedFirst()
    {
        // Two more than the limit, so the oldest copies have to go. With a limit of 5, 7 saves are
        // rejected: .bad holds number 7, and .bad.3 to .bad.6 hold the 4 older ones.
        int rejected = Vorn_SaveLoad.BadCopiesKept + 2;
        for (int i = 1; i <= rejected; i++)
        {
            File.WriteAllText(SavePath, "{\"Level\": " + i + ", \"Coins\": 0, \"hashOfSaveData\": \"edited by hand\"}");
            // Each round has to act as a new start, so that it reads the file just written.
            NewProcess();
            StartupStep.Run();
            Assert.Equal(1, SaveData.Instance.Level);
        }

        Assert.Contains("\"Level\": " + rejected + ",", File.ReadAllText(SavePath + Vorn_SaveLoad.BadCopySuffix), StringComparison.Ordinal);
        var older = Vorn_SaveLoad.OlderBadCopies(SavePath);
        Assert.Equal(Vorn_SaveLoad.BadCopiesKept - 1, older.Count);
        for (int k = 0; k < older.Count; k++)
        {
            // The first two are gone; each kept copy holds the save rejected in its turn.
            long n = k + 3;
            Assert.Equal(SavePath + ".bad." + n, older[k].Path);
            Assert.Contains("\"Level\": " + n + ",", File.ReadAllText(older[k].Path), StringComparison.Ordinal);
        }

        AssertFreshValidSave();
    }

    [Fact]
    public void Resets_WriteTheFreshSaveOverTheOld_SoAFailedWriteLeavesTheOldFile()
    {
        using var disk = FullDisk.Create();
        DataFolder.Use(disk.Folder);
        string save = Path.Combine(disk.Folder, Vorn_SaveLoad.FileName);
        WriteValidSave(6, 80);
        StartupStep.Run();
        string before = File.ReadAllText(save);

        // The disk is full: the fresh save cannot be written.
        disk.Fill();
        // The write fails here, so the level 6 save must still be on disk, unchanged, once there
        // is room again.
        Vorn_SaveLoad.ResetProgress();
        disk.Free();
        Assert.Equal(before, File.ReadAllText(save));
        if (!disk.Mounted)
        {
            // Without a small file system of its own the folder was only taken away: a start then finds no save at all.
            DataFolder.Use(DataDir);
            return;
        }

        // Changes the coins without computing a new digest, so the next start takes the save for
        // an edited one. That start happens with the disk full, which tests the reset made while
        // loading.
        File.WriteAllText(save, before.Replace("80", "81", StringComparison.Ordinal));
        NewProcess();
        disk.Fill();
        StartupStep.Run();
        disk.Free();
        Assert.True(Log.Contains(Vorn_SaveLoad.TamperedLog, LogLevel.Warning));
        Assert.True(File.Exists(save), "the digest reset deleted the old save before the new one was written");
        // A failed write must also clear away its own temporary file.
        Assert.Empty(Directory.GetFiles(disk.Folder, ".*.tmp"));
        DataFolder.Use(DataDir);
    }

    [Fact]
    public void Settings_WithHalfCharacterEscape_FallBackToDefaults_TheConsentDialogStillWorks_AndTheFileIsKept()
    {
        // The readable half says IsFirsttime 1, yet the dialog must still appear: a refused file
        // is refused whole.
        string text = "{\"IsFirsttime\":1,\"\\ud800\":2}";
        File.WriteAllText(SettingsPath, text);

        Enter("Consent");

        Assert.Equal("Consent", SceneManager.ActiveScene.Name);
        Assert.True(Find("ConsentDialog").ActiveSelf);
        Assert.Equal(1, Warnings(SettingsStore.FileName));
        Click("Yes");
        Assert.Equal("SplashScreen", SceneManager.ActiveScene.Name);
        // The answer is held in memory for this run, since the file must keep its old text.
        Assert.Equal(1, SettingsStore.GetInt(ConsentScript.FirstTimeKey));
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Options_WithHalfCharacterEscape_FallBackToDefaults_WithOneWarning_AndAreNotOverwritten()
    {
        string text = "{\"MasterVolume\":0.25,\"\\udbff\":true}";
        File.WriteAllText(OptionsPath, text);
        GameSettings.Reload();

        var s = GameSettings.Current;
        // The file asks for 0.25; getting 1 shows that no single value was taken from it.
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(1, Warnings(GameSettings.FileName));

        var changed = s.Copy();
        changed.MusicVolume = 0.1f;
        GameSettings.Apply(changed);
        // Applied twice on purpose: loading gave one warning and both refused writes together may
        // add only one more, hence 2 at the end.
        GameSettings.Apply(changed);
        Assert.Equal(0.1f, GameSettings.Current.MusicVolume);
        Assert.Equal(text, File.ReadAllText(OptionsPath));
        Assert.Equal(2, Warnings(GameSettings.FileName));
    }

    public static TheoryData<string> Unreadable => new() { "folder", "too large", "fifo", "/dev/zero", "/dev/urandom" };

    private void MakeUnreadable(string path, string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "too large":
                // The padding alone is as long as the cap, so the text around it takes the file
                // over. The JSON is valid, which leaves size as the only reason to refuse it.
                File.WriteAllText(path, "{\"IsFirsttime\":1,\"Level\":1,\"pad\":\"" + new string('x', (int)DataFile.SmallFileCap) + "\"}");
                break;
            case "fifo":
                NonRegularFiles.MakeFifo(path);
                break;
            default:
                NonRegularFiles.LinkDevice(path, kind);
                break;
        }
    }

    /// <summary>
    /// Describes a path without opening it, since reading a pipe or device could hang. A link gives
    /// its target, so replacing it with a regular file changes the result; other files give length
    /// and write time.
    /// </summary>
    private static string Snapshot(string path) =>
        Directory.Exists(path) ? "folder" : new FileInfo(path).LinkTarget ?? (new FileInfo(path).Length + " bytes " + File.GetLastWriteTimeUtc(path).Ticks);

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableDataFiles_AreRefusedQuickly_DefaultsAreUsedAndSaid_AndNothingIsRewritten(string kind)
    {
        if (!NonRegularFiles.Supported && kind != "folder" && kind != "too large")
        {
            return;
        }

        MakeUnreadable(SavePath, kind);
        MakeUnreadable(SettingsPath, kind);
        MakeUnreadable(OptionsPath, kind);
        // Taken before anything is loaded, so a rewrite at startup shows up as well as one made by
        // the later saves.
        var before = new[] { Snapshot(SavePath), Snapshot(SettingsPath), Snapshot(OptionsPath) };
        GameSettings.Reload();

        NonRegularFiles.WithoutHanging(SavePath, () =>
        {
            StartupStep.Run();
            // Both stores are read inside the guard too, so a hang in either is caught along with
            // one in the save.
            _ = GameSettings.Current;
            _ = SettingsStore.GetInt(ConsentScript.FirstTimeKey);
        });

        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("Save file " + SavePath + " could not be read", StringComparison.Ordinal));
        Assert.Equal(1, Warnings(SettingsStore.FileName));
        Assert.Equal(1, Warnings(GameSettings.FileName));

        // Play goes on in memory; none of the files is written over in this run.
        SaveData.Instance.Level = 3;
        Vorn_SaveLoad.SaveProgress();
        Vorn_SaveLoad.ResetProgress();
        // Each store is given a new value, so that a write would be due. The values must then be
        // readable from memory while the three snapshots stay the same.
        SettingsStore.SetInt(ConsentScript.FirstTimeKey, 1);
        var options = GameSettings.Current.Copy();
        options.InvertLook = true;
        GameSettings.Apply(options);

        Assert.Equal(1, SettingsStore.GetInt(ConsentScript.FirstTimeKey));
        Assert.True(GameSettings.Current.InvertLook);
        Assert.Equal(before, new[] { Snapshot(SavePath), Snapshot(SettingsPath), Snapshot(OptionsPath) });
        // A bad copy is for a save that was read and rejected; this one could not be read.
        Assert.False(File.Exists(SavePath + Vorn_SaveLoad.BadCopySuffix));
    }

    [Fact]
    public void StaleTemporaryFiles_OfEndedProcesses_AreRemovedAtStart_OthersAreKept()
    {
        // Temporary names carry a process id. One of a finished process marks a file as left
        // behind, while the test's own id marks it as in use.
        int ended = EndedProcessId();
        string stale = AtomicFile.TemporaryPath(SavePath, ended);
        string staleSettings = AtomicFile.TemporaryPath(SettingsPath, ended);
        string live = AtomicFile.TemporaryPath(OptionsPath, Environment.ProcessId);
        // Belongs to the running process but is made three hours old below: age alone is enough
        // for removal.
        string oldLive = AtomicFile.TemporaryPath(Path.Combine(DataDir, "other.json"), Environment.ProcessId);
        // Looks like a temporary file, with its leading dot and .tmp ending, but does not come
        // from TemporaryPath, so it must stay.
        string unrelated = Path.Combine(DataDir, ".notes.tmp");
        foreach (var f in new[] { stale, staleSettings, live, oldLive, unrelated })
        {
            File.WriteAllText(f, "{\"Le");
        }

        // Has to come after the loop, because writing the file sets its time to now.
        File.SetLastWriteTimeUtc(oldLive, DateTime.UtcNow.AddHours(-3));

        var options = App.AppOptions.Parse(new[] { "--headless", "--frames", "3", "--data-dir", DataDir, "--scene", "SplashScreen", "--no-ads" }, out _);
        NewProcess();
        Assert.Equal(0, App.Program.Run(options!));
        DataFolder.Use(DataDir);

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleSettings));
        Assert.False(File.Exists(oldLive));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(unrelated));
    }

    private static int EndedProcessId()
    {
        // Runs a short command to its end to get a real id whose process is gone. The output is
        // redirected to keep it out of the test log.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        p.WaitForExit();
        return p.Id;
    }
}
