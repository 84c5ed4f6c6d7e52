/*
 * Checks the save file from writing to loading: its exact text, the digest that guards it, the
 * range of accepted values, and what happens when it is damaged or cannot be written. Most tests
 * put a file in place, call NewProcess to empty the memory, and run StartupStep, which loads once
 * per process. They then compare SaveData.Instance, the file and the captured log. A rejected file
 * leads to defaults of level 1 and 0 coins, which are written back.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Flow;

public sealed class SaveFileTests : FlowFixture
{
    private static JsonObject ReadFile(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();

    /// <summary>
    /// Saves through the game's own code, so the digest matches, then forgets the record so that
    /// the next StartupStep must read the file. It writes to the data folder in use at the time,
    /// which one test changes first.
    /// </summary>
    private void WriteValidSave(int level, int coins)
    {
        SaveData.Instance = new SaveData(level, coins);
        Vorn_SaveLoad.SaveProgress();
        NewProcess();
    }

    /// <summary>
    /// The values cover a missing, a normal and an empty hash, and one with quotes, an accented
    /// letter and a newline that the writer must escape as the serialiser does. The writer does not
    /// check ranges, so a negative level is written too.
    /// </summary>
    [Theory]
    [InlineData(1, 0, null)]
    [InlineData(15, 123456, "b24a9ccd5d245552849f51a095eaeef0434093208eb0d69ba99a431f41279c85")]
    [InlineData(-3, int.MaxValue, "")]
    [InlineData(2, int.MinValue, "not \"hex\" \u00e9\n")]
    public void TheFileText_IsExactlyWhatTheJsonSerialiserWrites(int level, int coins, string? hash)
    {
        // Old files' digests were made over the serialiser's text: the writer must keep to it.
        var data = new SaveData(level, coins) { hashOfSaveData = hash };
        Assert.Equal(JsonSerializer.Serialize(data, Vorn_SaveLoad.Writer), Vorn_SaveLoad.Write(data));
    }

    [Fact]
    public void HashGenerator_GivesLowercaseSha256Hex_OfUtf8Text()
    {
        // The digest of "abc" is a published SHA-256 test value; it pins both the algorithm and
        // the lower-case form.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Vorn_SaveLoad.HashGenerator("abc"));
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Vorn_SaveLoad.HashGenerator(string.Empty));
    }

    [Fact]
    public void StartupStep_CreatesDefaultFile_WithDigestOfCanonicalCopy_OnFirstRun()
    {
        StartupStep.Run();

        Assert.True(File.Exists(SavePath));
        Assert.True(Log.Contains(Vorn_SaveLoad.NewGameLog + SavePath));
        var file = ReadFile(SavePath);
        // Key order is part of the format, since the digest is taken over text.
        Assert.Equal(new[] { "Level", "Coins", "hashOfSaveData" }, file.Select(p => p.Key).ToArray());
        Assert.Equal(1, (int)file["Level"]!);
        Assert.Equal(0, (int)file["Coins"]!);

        // The digest cannot cover itself, so it is made over a copy of the record whose hash is
        // null, and then stored in the file.
        string canonical = Vorn_SaveLoad.SaveObjectJSON();
        var copy = JsonNode.Parse(canonical)!.AsObject();
        Assert.Null(copy["hashOfSaveData"]);
        Assert.Equal(Vorn_SaveLoad.HashGenerator(canonical), (string?)file["hashOfSaveData"]);
        Assert.Contains('\n', File.ReadAllText(SavePath));
        // 0xEF would be the first byte of a UTF-8 byte order mark, which the file must not have.
        Assert.NotEqual(0xEF, File.ReadAllBytes(SavePath)[0]);
    }

    [Fact]
    public void StartupStep_LoadsOncePerProcess_EvenWhenCalledFromEveryScreen()
    {
        WriteValidSave(4, 30);
        StartupStep.Run();
        Assert.Equal(4, SaveData.Instance.Level);

        // Changes the memory and removes the file, so a second load would show: the coins would be
        // lost or the file created again.
        SaveData.Instance.Coins = 99;
        File.Delete(SavePath);
        StartupStep.Run();
        StartupStep.Run();

        Assert.Equal(99, SaveData.Instance.Coins);
        Assert.False(File.Exists(SavePath));
        Assert.Equal(1, Log.Count(Vorn_SaveLoad.LoadedLog + SavePath));
    }

    [Fact]
    public void LoadProgress_KeepsProgress_WhenFileIsReindentedOrKeysReordered()
    {
        WriteValidSave(5, 120);
        var file = ReadFile(SavePath);
        // The same values and digest in another order and spacing, with an unknown key. It passes
        // because the digest is checked against the values written out afresh, not against the
        // file's own text.
        string reordered = "{\"hashOfSaveData\":\"" + (string?)file["hashOfSaveData"] + "\",   \"Coins\" : 120,\n\n\t\"Level\":5, \"Extra\": [1,2]}";
        File.WriteAllText(SavePath, reordered);

        StartupStep.Run();

        Assert.Equal(5, SaveData.Instance.Level);
        Assert.Equal(120, SaveData.Instance.Coins);
        Assert.False(Log.Contains(Vorn_SaveLoad.TamperedLog));
        Assert.True(Log.Contains(Vorn_SaveLoad.LoadedLog + SavePath));
        // A good load leaves the file as it is and does not tidy it.
        Assert.Equal(reordered, File.ReadAllText(SavePath));
    }

    /// <summary>
    /// Each name selects an edit in the switch of the test below; "digest as number" is the one
    /// that reaches its default arm.
    /// </summary>
    public static TheoryData<string> Tampered => new()
    {
        "coins",
        "level",
        "digest",
        "no digest",
        "not json",
        "empty",
        "array",
        "level as text",
        "level too large",
        "digest as number",
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void LoadProgress_ResetsToFreshDefaults_WhenFileIsEditedOrMalformed(string edit)
    {
        WriteValidSave(7, 250);
        var file = ReadFile(SavePath);
        string digest = (string)file["hashOfSaveData"]!;
        string text = edit switch
        {
            "coins" => File.ReadAllText(SavePath).Replace("250", "9999", StringComparison.Ordinal),
            "level" => File.ReadAllText(SavePath).Replace("7", "15", StringComparison.Ordinal),
            "digest" => "{\"Level\":7,\"Coins\":250,\"hashOfSaveData\":\"" + (digest[0] == 'a' ? 'b' : 'a') + digest[1..] + "\"}",
            "no digest" => "{\"Level\":7,\"Coins\":250}",
            "not json" => "Level=7, Coins=250",
            "empty" => string.Empty,
            "array" => "[7, 250]",
            "level as text" => "{\"Level\":\"7\",\"Coins\":250,\"hashOfSaveData\":\"" + digest + "\"}",
            "level too large" => "{\"Level\":99999999999,\"Coins\":250,\"hashOfSaveData\":\"" + digest + "\"}",
            _ => "{\"Level\":7,\"Coins\":250,\"hashOfSaveData\":12}",
        };
        File.WriteAllText(SavePath, text);

        StartupStep.Run();

        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Equal(0, SaveData.Instance.Coins);
        Assert.True(Log.Contains(Vorn_SaveLoad.TamperedLog, LogLevel.Warning));
        Assert.True(Log.Contains(Vorn_SaveLoad.LoadedLog + SavePath));

        // The rewritten file is a valid fresh save: the next start keeps it.
        var fresh = ReadFile(SavePath);
        Assert.Equal(1, (int)fresh["Level"]!);
        Assert.Equal(0, (int)fresh["Coins"]!);
        // NewProcess does not empty the log, so the first warning has to be cleared or the last
        // check would find it.
        Log.ClearCapture();
        NewProcess();
        StartupStep.Run();
        Assert.False(Log.Contains(Vorn_SaveLoad.TamperedLog));
    }

    [Fact]
    public void SaveProgress_WritesSameText_WhenTheSameRecordIsSavedTwice()
    {
        // The old hash must not enter the digest. If it did, the second save would hash the first
        // one's digest and give a different text.
        SaveData.Instance = new SaveData(3, 40) { hashOfSaveData = "stale" };
        Vorn_SaveLoad.SaveProgress();
        string first = File.ReadAllText(SavePath);
        Vorn_SaveLoad.SaveProgress();

        Assert.Equal(first, File.ReadAllText(SavePath));
        Assert.DoesNotContain("stale", first, StringComparison.Ordinal);
    }

    [Fact]
    public void Coins_StayInMemoryOnly_UntilTheNextSave()
    {
        WriteValidSave(2, 10);
        StartupStep.Run();
        // Memory now holds 60 coins. Nothing is saved, so the new process reads 10 again.
        SaveData.Instance.Coins += 50;

        NewProcess();
        StartupStep.Run();

        Assert.Equal(10, SaveData.Instance.Coins);
        Assert.Equal(2, SaveData.Instance.Level);
    }

    /// <summary>
    /// Each pair breaks one bound: the level must lie between 1 and MaxLevel, and the coins must
    /// not be negative.
    /// </summary>
    public static TheoryData<int, int> OutOfRange => new()
    {
        { 1, -1 },
        { 1, int.MinValue },
        { 1, -2147483641 },
        { 0, 10 },
        { -3, 10 },
        { SaveData.MaxLevel + 1, 10 },
        { int.MaxValue, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Save_WithValuesTheGameNeverWrites_IsABadSave_EvenWithAMatchingDigest(int level, int coins)
    {
        SaveData.Instance = new SaveData(level, coins);
        // The digest comes from the game's own code for these very values, so only the range check
        // can refuse the file.
        string digest = Vorn_SaveLoad.HashGenerator(Vorn_SaveLoad.SaveObjectJSON());
        string text = "{\n  \"Level\": " + level + ",\n  \"Coins\": " + coins + ",\n  \"hashOfSaveData\": \"" + digest + "\"\n}";
        File.WriteAllText(SavePath, text);
        NewProcess();

        StartupStep.Run();

        Assert.Equal((1, 0), (SaveData.Instance.Level, SaveData.Instance.Coins));
        Assert.True(Log.Contains(Vorn_SaveLoad.TamperedLog, LogLevel.Warning));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("holds values the game never writes (Level " + level + ", Coins " + coins + ")", StringComparison.Ordinal));
        // The refused text is kept unchanged in a copy next to the save, because the save itself
        // is overwritten with defaults.
        Assert.Equal(text, File.ReadAllText(SavePath + Vorn_SaveLoad.BadCopySuffix));
    }

    /// <summary>
    /// Both ends count as valid: the lowest level with no coins, and the highest level with the
    /// largest int.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(SaveData.MaxLevel, int.MaxValue)]
    public void Save_AtTheEdgesOfTheRange_IsTaken(int level, int coins)
    {
        SaveData.Instance = new SaveData(level, coins);
        Vorn_SaveLoad.SaveProgress();
        NewProcess();

        StartupStep.Run();

        Assert.False(Log.Contains(Vorn_SaveLoad.TamperedLog));
        Assert.Equal((level, coins), (SaveData.Instance.Level, SaveData.Instance.Coins));
    }

    [Fact]
    public void SaveProgress_LogsErrorAndLeavesOldFile_WhenTheFolderCannotBeWritten()
    {
        using var disk = Reliability.FullDisk.Create();
        DataFolder.Use(disk.Folder);
        string save = Path.Combine(disk.Folder, Vorn_SaveLoad.FileName);
        WriteValidSave(6, 80);
        string before = File.ReadAllText(save);

        // Nothing more can be written there: the disk is full.
        StartupStep.Run();
        disk.Fill();
        SaveData.Instance.Level = 7;
        Vorn_SaveLoad.SaveProgress();
        disk.Free();
        DataFolder.Use(DataDir);

        // The failed save must not have shortened or emptied the old file, while the new level
        // stays in memory.
        Assert.Equal(before, File.ReadAllText(save));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("Progress could not be saved", StringComparison.Ordinal));
        Assert.Equal(7, SaveData.Instance.Level);
    }

    [Fact]
    public void StartupStep_GoesOnWithDefaults_WhenTheDataFolderIsNotAFolder()
    {
        string blocker = Path.Combine(DataDir, "blocker");
        File.WriteAllText(blocker, "x");
        // The folder lies beneath an ordinary file, so it can be neither created nor written to.
        DataFolder.Use(Path.Combine(blocker, "Vorn"));
        try
        {
            StartupStep.Run();
        }
        finally
        {
            // Put back even if startup throws, so later file access goes to the test's own folder.
            DataFolder.Use(DataDir);
        }

        // Startup still counts as finished after the failed write, so the game runs on with
        // defaults held in memory.
        Assert.True(GameManager.Instance.Initialized);
        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("Progress could not be saved", StringComparison.Ordinal));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void ResetProgress_WritesFreshDefaults_AndLogsNewGame()
    {
        WriteValidSave(9, 500);
        StartupStep.Run();
        // Empties the log so that the new-game line found below can only come from the reset.
        Log.ClearCapture();

        Vorn_SaveLoad.ResetProgress();

        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Equal(0, SaveData.Instance.Coins);
        Assert.True(Log.Contains(Vorn_SaveLoad.NewGameLog + SavePath));
        var file = ReadFile(SavePath);
        Assert.Equal(1, (int)file["Level"]!);
        Assert.Equal(0, (int)file["Coins"]!);
        // A reset replaces the progress without undoing startup.
        Assert.True(GameManager.Instance.Initialized);
    }
}
