using System.Reflection;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Host;

namespace Vorn.App;

/// <summary>The executable: reads the command line, picks the host and runs the first scene.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("vorn: " + error);
            Console.Error.WriteLine("Try 'vorn --help'.");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        return Run(options);
    }

    public static int Run(AppOptions options)
    {
        string? bad = options.CheckPaths();
        if (bad != null)
        {
            Console.Error.WriteLine("vorn: " + bad);
            return 2;
        }

        if (options.DataDir != null)
        {
            DataFolder.Use(options.DataDir);
        }

        Log.AttachFile(DataFolder.File("vorn.log"));
        AtomicFile.RemoveStaleTemporaries(DataFolder.Path);
        Device.Platform = options.Platform == "android" ? RuntimePlatform.Android : RuntimePlatform.Desktop;
        Device.LaunchBrowser = !options.Headless;

        // The graphics preset decides the window's anti-aliasing, so it is known before the window opens.
        Vorn.Game.Menus.GameSettings.QualityForThisRun = options.Quality;
        Vorn.Engine.Render.Graphics.Preset = options.Quality ?? Vorn.Game.Menus.GameSettings.Current.Quality;

        IHost host;
        RaylibHost? window = null;
        if (options.Headless)
        {
            host = new HeadlessHost();
        }
        else
        {
            window = RaylibHost.TryOpen("Vorn", options.Width, options.Height, out string? why);
            if (window == null)
            {
                Console.Error.WriteLine("vorn: " + why);
                Log.DetachFile();
                return 3;
            }

            host = window;
        }

        var loop = new GameLoop(host);
        if (window != null)
        {
            InstallPainters(window);
        }

        int code = 0;
        var consoleLevel = Log.ConsoleLevel;
        try
        {
            string? first = GameEntry.Start(loop, new GameStartOptions
            {
                Scene = options.Scene,
                Level = options.Level,
                Player = options.Player,
                NoAds = options.NoAds,
                Seed = options.Seed,
                InputFile = options.InputFile,
                Headless = options.Headless,
                Autopilot = options.Autopilot ? (options.Campaign ? Game.Autopilot.AutopilotMode.Campaign : Game.Autopilot.AutopilotMode.Level) : null,
                Quality = options.Quality,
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
            loop.Reset();
            host.Shutdown();
            Log.ConsoleLevel = consoleLevel;
            Log.DetachFile();
        }

        return code;
    }

    /// <summary>Adds every frame painter the host assembly defines, in their order.</summary>
    private static void InstallPainters(RaylibHost window)
    {
        foreach (var t in typeof(RaylibHost).Assembly.GetTypes())
        {
            if (!t.IsAbstract && typeof(IFramePainter).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            {
                window.AddPainter((IFramePainter)Activator.CreateInstance(t)!);
            }
        }
    }
}
