/*
 * Plants symbolic links in the data folder that point into a second folder, outside, then drives
 * startup, saving, settings, options and logging over them. Each test compares the link targets
 * with their earlier content and looks at what now stands in the data folder. The console
 * collection keeps the test that swaps Console.Error from running alongside others in that
 * collection. Where links are not supported, the tests return early.
 */
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>
/// Symbolic links planted in the data folder: a data file that is a link is refused by one rule
/// (not read, never written through nor replaced, said once), and no write lands outside the folder.
/// </summary>
[Collection(ConsoleCapture.Name)]
public sealed class LinkedDataFileTests : FlowFixture, IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder; the constructor creates it and the
    /// explicit Dispose deletes it.
    /// </summary>
    private readonly string outside = Path.Combine(Path.GetTempPath(), "vorn-outside-" + Guid.NewGuid().ToString("N"));

    public LinkedDataFileTests()
    {
        Directory.CreateDirectory(outside);
    }

    private string SettingsPath => Path.Combine(DataDir, SettingsStore.FileName);

    private string OptionsPath => Path.Combine(DataDir, GameSettings.FileName);

    private string Victim(string name, string text)
    {
        string victim = Path.Combine(outside, name);
        File.WriteAllText(victim, text);
        return victim;
    }

    /// <summary>
    /// Counts warnings and errors, leaving out plain messages.
    /// </summary>
    private int Lines(string containing) => Log.Captured.Count(e => e.Level != LogLevel.Message && e.Text.Contains(containing, StringComparison.Ordinal));

    /// <summary>Plays a while in memory: progress, consent and options all change and are asked to be written.</summary>
    private static void ChangeEverything()
    {
        // Level goes 3, 4, 5 and the music volume 0, 0.1, 0.2, so each round has something new to
        // write. The closing reset brings the level back to the 1 that the link test expects.
        for (int i = 0; i < 3; i++)
        {
            SaveData.Instance.Level = 3 + i;
            Vorn_SaveLoad.SaveProgress();
            SettingsStore.SetInt(ConsentScript.FirstTimeKey, i);
            var options = GameSettings.Current.Copy();
            options.MusicVolume = 0.1f * i;
            GameSettings.Apply(options);
        }

        Vorn_SaveLoad.ResetProgress();
    }

    public static TheoryData<string> Targets => new() { "a file outside", "a missing file outside", "a valid save outside" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void DataFilesThatAreLinks_AreRefused_SaidOnce_AndNeverWrittenThrough(string target)
    {
        if (!NonRegularFiles.Supported)
        {
            return;
        }

        // Carries a correct digest, so that a game reading through the link would find a
        // believable save at level 4 rather than reject it for its content.
        string validSave = "{\n  \"Level\": 4,\n  \"Coins\": 9,\n  \"hashOfSaveData\": \"" + DigestOf(4, 9) + "\"\n}";
        var links = new[] { SavePath, SettingsPath, OptionsPath };
        var victims = new string[links.Length];
        for (int i = 0; i < links.Length; i++)
        {
            string name = Path.GetFileName(links[i]);
            victims[i] = Path.Combine(outside, name);
            // The missing target has no case here: its link dangles, and a write through it would
            // show up as a newly created file.
            switch (target)
            {
                case "a file outside":
                    File.WriteAllText(victims[i], "{\"IsFirsttime\":1}");
                    break;
                case "a valid save outside":
                    File.WriteAllText(victims[i], validSave);
                    break;
            }

            File.CreateSymbolicLink(links[i], victims[i]);
        }

        // A missing file is recorded as null, so the later comparison also fails if a target has
        // been created.
        var before = victims.Select(v => File.Exists(v) ? File.ReadAllText(v) : null).ToArray();
        // Comes after the links are planted, so that the options are read again with the links in
        // place.
        GameSettings.Reload();

        StartupStep.Run();
        _ = GameSettings.Current;
        _ = SettingsStore.GetInt(ConsentScript.FirstTimeKey);
        ChangeEverything();

        // Played on defaults, in memory: nothing was read through the links.
        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Equal(victims.Select(v => File.Exists(v) ? File.ReadAllText(v) : null).ToArray(), before);
        for (int i = 0; i < links.Length; i++)
        {
            // Replacing the link by renaming a finished file over it would leave a regular file,
            // whose LinkTarget is null.
            Assert.Equal(victims[i], new FileInfo(links[i]).LinkTarget);
            // Exactly one entry, of whatever level, may give the link reason together with this
            // path.
            Assert.Single(Log.Captured, e => e.Text.Contains(DataFile.LinkReason, StringComparison.Ordinal) && e.Text.Contains(links[i], StringComparison.Ordinal));

            // Refused at start, and said once more at most when the first change is kept in memory only.
            Assert.InRange(Lines(links[i]), 1, 2);
        }

        // The links are the sole entries: no temporary and no set-aside copy was left. Both sides
        // are sorted because directory listings have no guaranteed order.
        Assert.Equal(new[] { SavePath, SettingsPath, OptionsPath }.Order(), Directory.GetFileSystemEntries(DataDir).Order());
    }

    [Fact]
    public void ALogThatIsALink_IsNotWrittenThrough()
    {
        if (!NonRegularFiles.Supported)
        {
            return;
        }

        string victim = Victim("diary.txt", "private");
        string log = Path.Combine(DataDir, "vorn.log");
        File.CreateSymbolicLink(log, victim);
        // The log file itself is refused in this run, so the complaint is looked for on standard
        // error.
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            var options = App.AppOptions.Parse(new[] { "--headless", "--frames", "3", "--data-dir", DataDir, "--scene", "SplashScreen", "--no-ads" }, out _);
            NewProcess();
            Assert.Equal(0, App.Program.Run(options!));
        }
        finally
        {
            // Console.Error and the data folder are process-wide, so both are set back even if the
            // run throws.
            Console.SetError(old);
            DataFolder.Use(DataDir);
        }

        Assert.Equal("private", File.ReadAllText(victim));
        Assert.Equal(victim, new FileInfo(log).LinkTarget);
        Assert.Contains("Log file " + log + " cannot be written", err.ToString(), StringComparison.Ordinal);
        Assert.Contains(DataFile.LinkReason, err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void LinksAtTheOldTemporaryNames_DoNotCarryAnyWriteOutside()
    {
        if (!NonRegularFiles.Supported)
        {
            return;
        }

        // Startup runs before the links are planted, because a start is expected to clear files
        // matching .*.tmp.
        StartupStep.Run();
        var victims = new List<string>();
        foreach (var file in new[] { SavePath, SettingsPath, OptionsPath, Path.Combine(DataDir, "vorn.log") })
        {
            string victim = Victim(Path.GetFileName(file) + ".victim", "untouched");
            victims.Add(victim);
            // Temporary names built from the file name and process id, which can be told in
            // advance: for process 1234 the log's would be ".vorn.log.1234.tmp".
            File.CreateSymbolicLink(Path.Combine(DataDir, "." + Path.GetFileName(file) + "." + Environment.ProcessId + ".tmp"), victim);
        }

        ChangeEverything();
        // ChangeEverything ends with a reset, so the 7 read back below shows that this last save
        // reached the real file.
        SaveData.Instance.Level = 7;
        Vorn_SaveLoad.SaveProgress();
        Log.AttachFile(Path.Combine(DataDir, "vorn.log"));
        Log.Message("a line");
        // Detached before the checks below, so the log file is no longer in use by then.
        Log.DetachFile();

        Assert.All(victims, v => Assert.Equal("untouched", File.ReadAllText(v)));
        foreach (var file in new[] { SavePath, SettingsPath, OptionsPath, Path.Combine(DataDir, "vorn.log") })
        {
            Assert.True(File.Exists(file) && new FileInfo(file).LinkTarget == null, file + " is not a regular file in the data folder");
        }

        var read = new SaveData();
        Assert.True(Vorn_SaveLoad.TryFill(read, File.ReadAllText(SavePath)));
        Assert.Equal(7, read.Level);
    }

    /// <summary>
    /// The digest is computed from SaveData.Instance, so a record with these values takes its place
    /// for the call and the former one is restored.
    /// </summary>
    private static string DigestOf(int level, int coins)
    {
        var keep = SaveData.Instance;
        SaveData.Instance = new SaveData(level, coins);
        string digest = Vorn_SaveLoad.HashGenerator(Vorn_SaveLoad.SaveObjectJSON());
        SaveData.Instance = keep;
        return digest;
    }

    /// <summary>
    /// Listing IDisposable again on the class makes this the method called through the interface.
    /// The plain Dispose() call binds to the inherited one, as an explicit implementation cannot be
    /// reached by its simple name, so there is no recursion.
    /// </summary>
    void IDisposable.Dispose()
    {
        Directory.Delete(outside, true);
        Dispose();
    }
}
