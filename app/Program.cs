using System.Reflection;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game;
using Vorn.Host;

namespace Vorn.App;

/// <summary>The executable: reads the command line, picks the host and runs the first scene.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            // A windowed program has no console of its own: --help, --version and the error lines
            // reach the console it was started from, if any.
            AttachConsole(-1);
        }

        var options = AppOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("vorn: " + error);
            Console.Error.WriteLine("Try 'vorn --help'.");
            return 2;
        }

        if (options.Version)
        {
            Console.WriteLine("vorn " + GameVersion.Text);
            return 0;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.CheckLevels)
        {
            return Game.Content.Gameplay.LevelCheckCommand.Run(Console.Out, Console.Error, options.CheckLevelsFolder);
        }

        return Run(options);
    }

    public static int Run(AppOptions options) => Run(options, out _);

    /// <summary>Runs the game; <paramref name="ran"/> is the loop it ran (null when it never made one), for a caller that looks at the game afterwards.</summary>
    public static int Run(AppOptions options, out GameLoop? ran)
    {
        ran = null;
        string? bad = options.CheckPaths();
        if (bad != null)
        {
            Console.Error.WriteLine("vorn: " + bad);
            return 2;
        }

        if (options.Monkey > 0 && options.DataDir == null)
        {
            // Random clicks reset progress and change options: never on the player's own files.
            options.DataDir = Path.Combine(Path.GetTempPath(), "vorn-monkey-" + Environment.ProcessId);
            Console.WriteLine("monkey: data folder " + options.DataDir);
        }

        // The one loop of the process, run by this thread to the end of the run. Its data folder, log
        // and settings are set up first; the host it runs on is attached once chosen. With a window,
        // that set-up runs on a worker while this thread opens the window (hidden until it takes the
        // size the settings keep): opening it holds this thread for most of a tenth of a second.
        GameLoop loop;
        StartAhead? ahead = null;
        if (options.Headless)
        {
            loop = SetUpLoop(options, null, null);
        }
        else
        {
            // Work the first menu frame needs that touches no loop and no window (see StartAhead) is
            // begun by that worker too. A loop the caller runs (a test running the application in its
            // place) shares its log lines with the one made there, as with one made on this thread.
            var outer = GameLoop.RunningOrNull;
            var setUp = Task.Factory.StartNew(
                () =>
                {
                    var started = StartAhead.Begin();
                    return (SetUpLoop(options, outer, started), started);
                },
                CancellationToken.None,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default);
            RaylibHost.BeginOpening("Vorn", options.Width, options.Height);
            (loop, ahead) = setUp.GetAwaiter().GetResult();
        }

        ran = loop;
        using var loopScope = loop.Enter();
        IHost host;
        RaylibHost? window = null;
        if (options.Headless)
        {
            // Nothing is heard without a window: no sound is synthesised at all, unless it is recorded.
            Vorn.Game.Content.Sounds.GameSounds.Silent = options.AudioOut == null;
            host = new HeadlessHost();
        }
        else
        {
            var kept = Vorn.Game.Session.GameSettings.Current;
            int width = options.WidthGiven ? options.Width : Math.Max(640, kept.WindowWidth ?? options.Width);
            int height = options.HeightGiven ? options.Height : Math.Max(360, kept.WindowHeight ?? options.Height);
            window = RaylibHost.TryOpen("Vorn", width, height, out string? why);
            if (window == null)
            {
                Console.Error.WriteLine("vorn: " + why);
                Log.DetachFile();
                return 3;
            }

            host = window;
            window.SetIcon(ahead!.IconPictures);
        }

        loop.AttachHost(host);
        if (options.Headless)
        {
            // Nothing is drawn: only what is visible is worked out, no draw lists are gathered.
            loop.GetSystem<Vorn.Engine.Render.RenderSystem>().GatherWithoutWindow = false;
        }
        if (window != null)
        {
            window.InstallPainters();
        }

        var recorder = options.AudioOut == null ? null : StartRecording(host, options.AudioOut);
        if (window != null && recorder == null && window.GetService<Vorn.Engine.Audio.IAudioOutput>() is not { IsAvailable: true })
        {
            // No sound device (logged) and nothing recorded: nothing could be heard, so no sound is
            // synthesised (the music alone takes a worker a fifth of a second at start-up).
            Vorn.Game.Content.Sounds.GameSounds.Silent = true;
        }

        // A headless soak or autopilot run is a test: it may never hang, whatever happens inside a frame.
        using var watchdog = options.Headless && (options.Monkey > 0 || options.Autopilot)
            ? new FrameWatchdog(() => loop.Time.FrameCount, reason => options.Monkey > 0
                ? "monkey: FAIL " + reason
                : "autopilot: level " + Game.Session.GameSession.Of(loop).ChosenLevel + " stopped: " + reason)
            { Loop = loop }.Start()
            : null;

        int code = 0;
        var consoleLevel = Log.ConsoleLevel;
        try
        {
            string? first = GameEntry.Start(loop, new GameStartOptions
            {
                Scene = options.Gallery != null ? Game.Content.Gameplay.GameplayScene.SceneName : options.Scene,
                Level = options.Level,
                Player = options.Player,
                NoAds = options.NoAds || options.Gallery != null,
                Seed = options.Seed,
                InputFile = options.InputFile,
                Headless = options.Headless,
                Autopilot = options.Autopilot ? (options.Campaign ? Game.Autopilot.AutopilotMode.Campaign : Game.Autopilot.AutopilotMode.Level) : null,
                Quality = options.Quality,
                Difficulty = options.Difficulty,
                Pilot = options.Pilot ?? Game.Autopilot.PilotKind.Expert,
                Ahead = ahead,
            });
            if (first == null)
            {
                code = 4;
            }
            else
            {
                loop.LoadSceneNow(first);
                if (options.Screenshot != null && window != null)
                {
                    // A run that ends early (a scripted quit, the window closed) keeps its last frame too.
                    int frames = options.Frames > 0 ? options.Frames : 120;
                    window.ScreenshotOnQuit = options.Screenshot;
                    loop.Run(frames - 1);
                    if (!window.ScreenshotWritten)
                    {
                        window.ScreenshotOnQuit = null;
                        window.RequestScreenshot(options.Screenshot);
                        loop.Run(1);
                    }
                }
                else if (options.Gallery != null && window != null)
                {
                    code = LevelGallery.Write(loop, window, options.Gallery);
                }
                else if (options.Monkey > 0)
                {
                    code = RunMonkey(loop, options);
                }
                else
                {
                    loop.Run(options.Frames);
                }

                if (GameEntry.Pilot is { } pilot)
                {
                    pilot.ReportUnfinished();
                    code = pilot.ExitCode ?? 1;
                }
            }
        }
        finally
        {
            if (window?.GetService<IWindowControl>() is { } control && control.WindowedSize != window.OpenedSize)
            {
                // The player resized the window: the next start opens it at that size.
                Vorn.Game.Session.GameSettings.RememberWindowSize(control.WindowedSize.Width, control.WindowedSize.Height);
            }

            loop.Reset();
            recorder?.Dispose();
            host.Shutdown();
            Log.ConsoleLevel = consoleLevel;
            Log.DetachFile();
            Vorn.Game.Content.Sounds.GameSounds.Silent = false;
            ahead?.Finish();
        }

        return code;
    }

    /// <summary>
    /// Makes the run's loop (on any thread; <paramref name="outer"/> is the loop the caller runs, if
    /// any): its data folder, log file, settings and graphics preset, and the game's scenes and
    /// controls, none of which needs the host.
    /// </summary>
    private static GameLoop SetUpLoop(AppOptions options, GameLoop? outer, StartAhead? ahead)
    {
        var outerScope = outer?.Enter();
        GameLoop loop;
        try
        {
            loop = new GameLoop();
        }
        finally
        {
            outerScope?.Dispose();
        }

        using var loopScope = loop.Enter();
        if (options.DataDir != null)
        {
            DataFolder.Use(options.DataDir);
        }

        Log.AttachFile(DataFolder.File("vorn.log"), DataFolder.File("vorn.prev.log"));
        AtomicFile.RemoveStaleTemporaries(DataFolder.Path);
        if (DataFolder.SavesPath != DataFolder.Path)
        {
            // Saves from before the split live in the configuration folder: they move over once.
            AtomicFile.RemoveStaleTemporaries(DataFolder.SavesPath);
            Game.Flow.SaveFolderMigration.Run(DataFolder.Path, DataFolder.SavesPath);
        }
        Device.Platform = options.Platform == "android" ? RuntimePlatform.Android : RuntimePlatform.Desktop;
        Device.LaunchBrowser = !options.Headless;

        // The graphics preset decides the window's anti-aliasing, so it is known before the window opens.
        if (options.Gallery != null)
        {
            // The overviews look from far above: the full draw distance, whatever the player chose.
            options.Quality ??= Vorn.Engine.Render.QualityPreset.High;
        }

        Vorn.Game.Session.GameSettings.QualityForThisRun = options.Quality;
        Vorn.Engine.Render.Graphics.Preset = options.Quality ?? Vorn.Game.Session.GameSettings.Current.Quality;
        GameEntry.PrepareAhead(loop, ahead);
        return loop;
    }

    /// <summary>The soak run: random input over every scene; prints the summary line, 0 when it passed, 1 when not.</summary>
    private static int RunMonkey(GameLoop loop, AppOptions options)
    {
        int seed = options.Seed ?? 1;
        // Every scene in turn, with the gameplay scene (a random level each time) between any two.
        string play = Game.Content.Gameplay.GameplayScene.SceneName;
        var scenes = loop.Registry.Names.Where(n => n != play).Order(StringComparer.Ordinal).SelectMany(n => new[] { n, play }).ToArray();
        int levels = Math.Max(1, Game.Content.Gameplay.LevelCatalog.CountFiles());
        var soak = new MonkeySoak(loop, scenes, seed)
        {
            BeforeEnter = (scene, rng) =>
            {
                if (scene == Game.Content.Gameplay.GameplayScene.SceneName)
                {
                    Vorn.Game.Session.GameManager.Instance.CurrentLevel = rng.Next(1, levels + 1);
                }
            },
        };

        // The soak's own lines stand out; the game's chatter stays in the log file.
        Log.ConsoleLevel = LogLevel.Error;
        var before = DataFiles().ToDictionary(f => f, Fingerprint);
        var result = soak.Run(options.Monkey);
        CheckDataFiles(result, before);
        Console.WriteLine(result.Summary);
        return result.Passed ? 0 : 1;
    }

    /// <summary>The data files the end of a soak checks: the save, the options and the settings store.</summary>
    private static string[] DataFiles() =>
        [Game.Flow.Vorn_SaveLoad.GetSavePath(), Vorn.Game.Session.GameSettings.FilePath, DataFolder.File(SettingsStore.FileName)];

    /// <summary>
    /// What is at a data file's path, looked at without opening it (a pipe is never opened): its kind,
    /// and for a regular file its length and time of last write. A file the game writes changes it.
    /// </summary>
    private static string Fingerprint(string path)
    {
        try
        {
            if (DataFile.IsLink(path))
            {
                return "link";
            }

            if (Directory.Exists(path))
            {
                return "folder";
            }

            if (DataFile.IsSpecial(path))
            {
                return "special";
            }

            return File.Exists(path) ? new FileInfo(path).Length + " bytes at " + File.GetLastWriteTimeUtc(path).Ticks : "none";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// After a soak every data file the game wrote during it must still be a whole record. Only
    /// those are looked at (one whose fingerprint changed since the start and that is a regular
    /// file: the game writes no other kind), and they are read as the game reads them, so a pipe,
    /// a device or a link left in the folder is neither opened nor reported.
    /// </summary>
    private static void CheckDataFiles(MonkeySoakResult result, Dictionary<string, string> before)
    {
        foreach (string path in DataFiles())
        {
            string now = Fingerprint(path);
            if (now is "none" or "link" or "folder" or "special" or "unknown" || (before.TryGetValue(path, out var was) && was == now))
            {
                continue;
            }

            var status = DataFile.TryReadText(path, DataFile.SmallFileCap, out string text, out string reason);
            if (status != DataFileStatus.Read)
            {
                result.AddFault("the data file " + path + " the game wrote cannot be read after the run: " + (status == DataFileStatus.Missing ? "it is gone" : reason));
                continue;
            }

            if (path == Game.Flow.Vorn_SaveLoad.GetSavePath())
            {
                var read = new Vorn.Game.Session.SaveData();
                var held = Vorn.Game.Session.SaveData.Instance;
                bool whole = Game.Flow.Vorn_SaveLoad.TryFill(read, text);
                Vorn.Game.Session.SaveData.Instance = new Vorn.Game.Session.SaveData(read.Level, read.Coins);
                whole = whole && Game.Flow.Vorn_SaveLoad.HashGenerator(Game.Flow.Vorn_SaveLoad.SaveObjectJSON()) == read.hashOfSaveData;
                Vorn.Game.Session.SaveData.Instance = held;
                if (!whole)
                {
                    result.AddFault("the save file " + path + " is not a whole save after the run");
                }
            }
            else if (path == Vorn.Game.Session.GameSettings.FilePath)
            {
                if (!Vorn.Game.Session.GameSettings.TryParse(text, out _, out string why))
                {
                    result.AddFault("the options file " + path + " cannot be read after the run: " + why);
                }
            }
            else if (!SettingsStore.TryParse(text, out _, out string whyNot))
            {
                result.AddFault("the settings file " + path + " cannot be read after the run: " + whyNot);
            }
        }
    }

    /// <summary>Puts a recorder of the mixed sound in front of the host's sound output (the window's device, or none).</summary>
    private static Vorn.Engine.Audio.WavRecorder? StartRecording(IHost host, string path)
    {
        var recorder = Vorn.Engine.Audio.WavRecorder.Create(path, host.GetService<Vorn.Engine.Audio.IAudioOutput>());
        if (recorder != null)
        {
            switch (host)
            {
                case RaylibHost w:
                    w.AddService<Vorn.Engine.Audio.IAudioOutput>(recorder);
                    break;
                case HeadlessHost h:
                    h.AddService<Vorn.Engine.Audio.IAudioOutput>(recorder);
                    break;
            }
        }

        return recorder;
    }

    [System.Runtime.InteropServices.DllImport("kernel32.dll")]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.System32)]
    private static extern bool AttachConsole(int processId);
}
