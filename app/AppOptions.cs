/*
 * Turns the command-line words into one options object, then checks the output paths that object
 * names. Parse walks the words once, filling properties, and afterwards tests the combinations
 * that need or exclude each other; the first fault ends it with null and a message. Program
 * answers the version, help and level-check requests straight from the parsed result. Only a real
 * run goes on to CheckPaths, which touches the disk and so comes before the loop, log and window
 * are set up. The object stays mutable after that: Program fills in a data folder for a soak run
 * and a quality preset for the gallery.
 */
using System.Globalization;

namespace Vorn.App;

/// <summary>The command line.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, which alone decides what is accepted, so an
    /// option added, renamed or given another range there has to be changed here by hand.
    /// </summary>
    public const string Usage =
        "Usage: vorn [options]\n" +
        "  --scene NAME        first scene (default: the consent screen)\n" +
        "  --level N           set the chosen level before the first scene\n" +
        "  --player N          set the chosen player (0-based) before the first scene\n" +
        "  --headless          run without a window (fixed 1/60 s frames, no sound)\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot FILE   write a PNG of the last frame to FILE before quitting (window only)\n" +
        "  --data-dir DIR      keep the save file, settings and log in DIR\n" +
        "  --seed N            seed for the game's random numbers\n" +
        "  --no-ads            run without the advertising service\n" +
        "  --input FILE        play a scripted input timeline (see README)\n" +
        "  --platform NAME     desktop (default) or android (Android-only behaviour, for testing)\n" +
        "  --width N --height N  window size (default 1280x720)\n" +
        "  --monkey SECONDS    soak test: random input on every scene for SECONDS game seconds (with --headless)\n" +
        "  --autopilot         a bot plays the chosen level (default 1) through the controls; exit 0 on a win\n" +
        "  --campaign          with --autopilot: play on from the chosen level through the last one\n" +
        "  --pilot P           with --autopilot: expert (default) or human (a person's reaction, aim and view)\n" +
        "  --quality Q         graphics quality for this run: low, medium, high or auto\n" +
        "  --difficulty D      difficulty for this run, with its own assists: easy, normal or hard\n" +
        "  --check-levels [DIR]  check every level file (default: the shipped ones) and exit:\n" +
        "                      0 when none has an error, 1 otherwise; the faults go to stderr\n" +
        "  --gallery DIR       write each level's opening view and overview as PNGs into DIR, with a contact sheet\n" +
        "                      of them all (gallery.png), and exit (window only)\n" +
        "  --audio-out FILE    also write what the sound mixer plays to FILE (16-bit stereo WAV), with or without a window\n" +
        "  --version           print the game's version and exit\n" +
        "  --help              show this text";

    /// <summary>
    /// Parse refuses only a blank name; whether the scene exists is not looked up there. A gallery
    /// run starts in the gameplay scene whatever is set here.
    /// </summary>
    public string? Scene { get; set; }

    /// <summary>
    /// Null means the option was absent. 0 is accepted too and leaves the level unchosen; real
    /// levels count from 1.
    /// </summary>
    public int? Level { get; set; }

    public int? Player { get; set; }

    public bool Headless { get; set; }

    /// <summary>
    /// Parse accepts 1 or more, so -1 can only mean that no limit was given. Program hands it to
    /// the loop as it is, except for a screenshot run, which then takes 120 frames.
    /// </summary>
    public int Frames { get; set; } = -1;

    public string? Screenshot { get; set; }

    /// <summary>
    /// When this is null, a soak run sets it to a folder under the temporary path, named after the
    /// process id, so that random input does not reach the player's own files.
    /// </summary>
    public string? DataDir { get; set; }

    /// <summary>
    /// Null and 0 differ: 0 is a seed the user chose, while null lets the run decide. A soak run
    /// then uses 1, which gives its random choices the same starting point each time.
    /// </summary>
    public int? Seed { get; set; }

    public bool NoAds { get; set; }

    public string? InputFile { get; set; }

    /// <summary>
    /// Parse stores this in lower case and lets only "desktop" and "android" through; Program
    /// compares it exactly with "android" and treats anything else as desktop.
    /// </summary>
    public string Platform { get; set; } = "desktop";

    /// <summary>
    /// The default alone cannot show whether the user asked for 1280, which is why WidthGiven
    /// exists. Without that flag the width kept in the settings wins, raised to at least 640.
    /// </summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Whether the command line set the window's width (it then holds over the width kept from the last run).</summary>
    public bool WidthGiven { get; set; }

    /// <summary>Whether the command line set the window's height.</summary>
    public bool HeightGiven { get; set; }

    public bool Help { get; set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; set; }

    /// <summary>A WAV file that receives what the mixer plays (null: none).</summary>
    public string? AudioOut { get; set; }

    public bool Autopilot { get; set; }

    /// <summary>Game seconds of random-input soak (0: none).</summary>
    public double Monkey { get; set; }

    public bool Campaign { get; set; }

    /// <summary>Which pilot the autopilot flies with (null: not asked; the expert).</summary>
    public Vorn.Game.Autopilot.PilotKind? Pilot { get; set; }
    /// <summary>Run the level check alone and exit.</summary>
    public bool CheckLevels { get; set; }

    /// <summary>The folder the level check reads (null: the shipped levels).</summary>
    public string? CheckLevelsFolder { get; set; }

    /// <summary>Graphics preset for this run only.</summary>
    public Vorn.Engine.Render.QualityPreset? Quality { get; set; }

    /// <summary>The folder the level gallery is written to (null: no gallery).</summary>
    public string? Gallery { get; set; }

    /// <summary>Difficulty for this run only.</summary>
    public Vorn.Game.Session.Difficulty? Difficulty { get; set; }

    /// <summary>Parses the arguments; on a bad option returns null and the message.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the following word as the option's value, or returns null without moving on
            // when there is none or it starts with "--". So "--scene --headless" reports a missing
            // scene name instead of loading a scene called "--headless". A single dash passes,
            // which lets "--seed -5" work.
            string? Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                // The local function shares the loop's own i, so this step also makes the loop
                // skip the value. Without it the value would come round again as an option and be
                // refused as unknown.
                return args[++i];
            }

            // Gives null alike for a missing value, text that is no whole number, a number too
            // large for an int, and one below min, so the caller needs a single message. With min
            // 320, "320" gives 320 while "319" and "3000000000" give null.
            int? NextInt(int min)
            {
                var s = Next();
                if (s == null || !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
                {
                    return null;
                }

                return v;
            }

            // Matching is exact and case-sensitive for option names. A repeated option overwrites
            // the earlier value. Setting Help or Version does not stop the loop, so a bad option
            // after "--help" still makes the whole parse fail.
            switch (a)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--audio-out":
                    o.AudioOut = Next();
                    if (string.IsNullOrWhiteSpace(o.AudioOut))
                    {
                        error = "--audio-out needs a file path";
                        return null;
                    }

                    break;
                case "--gallery":
                    o.Gallery = Next();
                    if (string.IsNullOrWhiteSpace(o.Gallery))
                    {
                        error = "--gallery needs a folder path";
                        return null;
                    }

                    break;
                case "--check-levels":
                    o.CheckLevels = true;

                    // The folder is optional: what follows is one only when it is no option ("-h" is help;
                    // a folder whose name starts with "-" is written "./-name").
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        o.CheckLevelsFolder = args[++i];
                    }

                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--no-ads":
                    o.NoAds = true;
                    break;
                case "--autopilot":
                    o.Autopilot = true;
                    break;
                case "--monkey":
                    var m = Next();
                    // The finite test is needed for NaN, which compares false with both limits and
                    // would slip through. The float style takes fractions and exponents: "0.5"
                    // gives half a second and "1e3" gives 1000, while "0" and "2e7" are refused.
                    // The upper limit is 1e7 itself, still accepted.
                    if (m == null || !double.TryParse(m, NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || !double.IsFinite(secs) || secs <= 0 || secs > 1e7)
                    {
                        error = "--monkey needs a number of game seconds above 0";
                        return null;
                    }

                    o.Monkey = secs;
                    break;
                case "--campaign":
                    o.Campaign = true;
                    break;
                case "--pilot":
                    // A missing value makes the switch see null, which falls to the default case
                    // and gets the same message as a wrong word.
                    switch (Next()?.ToLowerInvariant())
                    {
                        case "expert":
                            o.Pilot = Vorn.Game.Autopilot.PilotKind.Expert;
                            break;
                        case "human":
                            o.Pilot = Vorn.Game.Autopilot.PilotKind.Human;
                            break;
                        default:
                            error = "--pilot needs expert or human";
                            return null;
                    }

                    break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene))
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }

                    break;
                case "--level":
                    o.Level = NextInt(0);
                    if (o.Level == null)
                    {
                        error = "--level needs a whole number of 0 or more";
                        return null;
                    }

                    break;
                case "--player":
                    o.Player = NextInt(0);
                    if (o.Player == null)
                    {
                        error = "--player needs a whole number of 0 or more";
                        return null;
                    }

                    break;
                case "--frames":
                    // Read into a local first because Frames is a plain int, with no null of its
                    // own to show a failed read.
                    var f = NextInt(1);
                    if (f == null)
                    {
                        error = "--frames needs a whole number of 1 or more";
                        return null;
                    }

                    o.Frames = f.Value;
                    break;
                case "--seed":
                    // Parsed here and not through NextInt because a seed has no lower bound;
                    // negative numbers are valid.
                    var s = Next();
                    if (s == null || !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }

                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder path";
                        return null;
                    }

                    break;
                case "--input":
                    o.InputFile = Next();
                    if (string.IsNullOrWhiteSpace(o.InputFile))
                    {
                        error = "--input needs a file path";
                        return null;
                    }

                    break;
                case "--platform":
                    var p = Next()?.ToLowerInvariant();
                    // A missing value is null, which differs from both names, so this one test
                    // also covers it and p is known to be set below.
                    if (p != "desktop" && p != "android")
                    {
                        error = "--platform needs desktop or android";
                        return null;
                    }

                    o.Platform = p;
                    break;
                case "--quality":
                    if (!Vorn.Engine.Render.Graphics.TryParse(Next(), out var quality))
                    {
                        error = "--quality needs low, medium, high or auto";
                        return null;
                    }

                    o.Quality = quality;
                    break;
                case "--difficulty":
                    if (!Vorn.Game.Session.DifficultyNames.TryParse(Next(), out var difficulty))
                    {
                        error = "--difficulty needs easy, normal or hard";
                        return null;
                    }

                    o.Difficulty = difficulty;
                    break;
                case "--width":
                case "--height":
                    // Both options share this case and its lower limit of 320; a still holds the
                    // option's name, which picks the message and the property.
                    var n = NextInt(320);
                    if (n == null)
                    {
                        error = a + " needs a whole number of 320 or more";
                        return null;
                    }

                    if (a == "--width")
                    {
                        o.Width = n.Value;
                        o.WidthGiven = true;
                    }
                    else
                    {
                        o.Height = n.Value;
                        o.HeightGiven = true;
                    }

                    break;
                default:
                    // Loose words end here as well as misspelt options: in "--headless fast" the
                    // first word takes no value, so "fast" is read as an option of its own.
                    error = "Unknown option '" + Vorn.Engine.JsonText.Excerpt(a) + "'";
                    return null;
            }
        }

        // Combinations are tested only after every word is read, so that the order typed does not
        // matter: "--monkey 60 --headless" and "--headless --monkey 60" are both accepted. When
        // several rules are broken, the first test that fails gives the message.
        if (o.Monkey > 0 && !o.Headless)
        {
            error = "--monkey runs headless only; add --headless";
            return null;
        }

        if (o.Monkey > 0 && (o.Autopilot || o.InputFile != null))
        {
            error = "--monkey drives the input itself; it cannot be combined with --autopilot or --input";
            return null;
        }

        // Levels and players are numbered by what the game has: one past the last is no choice at all.
        if (o.Level is int level && !o.CheckLevels && level > Vorn.Game.Content.Gameplay.LevelCatalog.CountFiles())
        {
            // With 12 level files, 12 passes and 13 is refused. With none, 0 still passes and 1
            // arrives here, where "levels 1 to 0" would make no sense, hence the separate wording.
            int count = Vorn.Game.Content.Gameplay.LevelCatalog.CountFiles();
            error = "--level " + level + " is past the last level (" + (count == 0 ? "there are no level files" : "levels 1 to " + count + "; 0 leaves the level unchosen") + ")";
            return null;
        }

        // Players count from 0, so the count itself is already one too far: with 3 rigs, 2 is the
        // last accepted and 3 is refused. Levels count from 1, which is why their test uses > and
        // this one >=.
        if (o.Player is int player && player >= Vorn.Game.Content.Gameplay.GameplayPlayers.RigCount)
        {
            error = "--player " + player + " is past the last player (players 0 to " + (Vorn.Game.Content.Gameplay.GameplayPlayers.RigCount - 1) + ")";
            return null;
        }

        if (o.Campaign && !o.Autopilot)
        {
            error = "--campaign needs --autopilot";
            return null;
        }

        // The gallery drives the loop itself and takes its pictures through the window, so it
        // leaves no room for another driver or for a run without a window.
        if (o.Gallery != null && (o.Headless || o.Autopilot || o.Monkey > 0 || o.Screenshot != null))
        {
            error = "--gallery needs the window and runs alone; it cannot be combined with --headless, --autopilot, --monkey or --screenshot";
            return null;
        }

        if (o.Pilot != null && !o.Autopilot)
        {
            error = "--pilot needs --autopilot";
            return null;
        }

        if (o.Screenshot != null && o.Headless)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }

        return o;
    }

    /// <summary>
    /// Checks the paths on the command line against the file system: the data folder must be a
    /// folder (it is created when missing), and a screenshot goes into a folder that exists, not
    /// over a folder. Null when all is well, else the message.
    /// </summary>
    public string? CheckPaths()
    {
        // Folders are handled before files because this step may create them: "--data-dir out
        // --audio-out out/a.wav" works on a first run only since "out" exists by the time the file
        // is checked. The ?? stops at the first message, so a bad data folder leaves the gallery
        // folder uncreated.
        string? bad = CheckFolder("--data-dir", DataDir) ?? CheckFolder("--gallery", Gallery);
        if (bad != null)
        {
            return bad;
        }

        return CheckOutputFile("--screenshot", Screenshot, "PNG") ?? CheckOutputFile("--audio-out", AudioOut, "WAV");
    }

    /// <summary>A folder the run writes into: created when missing; a file of that name is refused.</summary>
    private static string? CheckFolder(string option, string? path)
    {
        if (path == null)
        {
            return null;
        }

        string dir;
        try
        {
            dir = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // The message quotes the path as typed, since no full path could be made; the later
            // messages show the full one, which tells the user where a relative path led.
            return option + " '" + path + "' is not a usable folder path (" + e.Message + ")";
        }

        // Asked before creating, so that a file in the way gets a plain message instead of the
        // system's error text.
        if (File.Exists(dir))
        {
            return option + " " + dir + " is a file, not a folder";
        }

        try
        {
            // Does nothing when the folder is already there, and makes missing parents too.
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return option + " " + dir + " cannot be created (" + e.Message + ")";
        }

        return null;
    }

    /// <summary>A file the run writes: not a folder, not a device or pipe, in a folder that exists (none is created).</summary>
    private static string? CheckOutputFile(string option, string? path, string kind)
    {
        if (path == null)
        {
            return null;
        }

        string file;
        try
        {
            file = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return option + " '" + path + "' is not a usable file path (" + e.Message + ")";
        }

        // The ending is tested on the path as typed, so "shots/" is taken as a folder even when
        // nothing of that name exists. The second test matters where the platform's separator is
        // not "/", as on Windows.
        if (Directory.Exists(file) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
        {
            return option + " " + file + " is a folder; name the " + kind + " file to write";
        }

        if (Vorn.Engine.DataFile.IsSpecial(file))
        {
            return option + " " + file + " is not a regular file";
        }

        string? folder = Path.GetDirectoryName(file);
        // An existing regular file passes, as does a new name in an existing folder. Nothing is
        // opened here, so a lack of write permission shows only when the file is written.
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            // Tells two causes apart: a parent that is really a file, which making folders cannot
            // cure, and a folder that is simply missing.
            return File.Exists(folder) || HasFileAncestor(folder)
                ? option + " " + file + " cannot be written: " + NearestFile(folder) + " is a file, not a folder"
                : option + " " + file + " cannot be written: the folder " + folder + " does not exist (it is not created)";
        }

        return null;
    }

    private static bool HasFileAncestor(string folder) => NearestFile(folder) != null;

    /// <summary>
    /// Climbs from the folder itself towards the root and returns the first path that is a file, or
    /// null. For "/a/b/c" where "/a/b" is a file, it tries "/a/b/c", then returns "/a/b". The climb
    /// ends because the parent of the root is null.
    /// </summary>
    private static string? NearestFile(string folder)
    {
        for (string? d = folder; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d))
            {
                return d;
            }
        }

        return null;
    }
}
