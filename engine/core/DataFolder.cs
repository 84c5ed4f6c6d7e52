namespace Vorn.Engine;

/// <summary>The data folder of the loop running on this thread (<see cref="DataFolderState"/>).</summary>
public static class DataFolder
{
    private static DataFolderState S => GameLoop.Running.DataFolder;

    /// <summary>The folder's full path. Created on first use when possible.</summary>
    public static string Path => S.Path;

    /// <summary>Points the data folder somewhere else (the --data-dir option, tests).</summary>
    public static void Use(string folder) => S.Use(folder);

    /// <summary>A file inside the data folder.</summary>
    public static string File(string name) => S.File(name);

    /// <summary>The folder of the saved progress (on Linux the per-user data folder; else the data folder itself).</summary>
    public static string SavesPath => S.SavesPath;

    /// <summary>
    /// Records that a write of the file failed (a full disk, a folder that cannot be written) and
    /// logs <paramref name="message"/> as an error the first time for that file in this run only;
    /// <paramref name="what"/> ("progress", "settings") is what the player is told was not saved.
    /// </summary>
    public static void WriteFailed(string path, string what, string message)
    {
        if (S.NoteWriteFailure(path, what))
        {
            Log.Error(message);
        }
    }
}

/// <summary>
/// A loop's persistent folders. The data folder holds the settings, the options and the log; the
/// saves folder the saved progress. On Linux they follow the desktop's base directories: settings
/// in $XDG_CONFIG_HOME/Vorn (~/.config/Vorn), saves in $XDG_DATA_HOME/Vorn (~/.local/share/Vorn).
/// Elsewhere both are the per-user application data folder + "Vorn". --data-dir (<see cref="Use"/>)
/// puts both in one folder.
/// </summary>
public sealed class DataFolderState
{
    private string? path;
    private string? saves;

    /// <summary>The folder's full path. Created on first use when possible.</summary>
    public string Path
    {
        get
        {
            if (path == null)
            {
                Use(DefaultConfigFolder(), DefaultSavesFolder());
            }

            return path!;
        }
    }

    /// <summary>The saves folder's full path. Created on first use when possible.</summary>
    public string SavesPath
    {
        get
        {
            _ = Path;
            return saves!;
        }
    }

    /// <summary>Whether the folders are the per-user defaults (not a --data-dir).</summary>
    public bool IsDefault { get; private set; }

    /// <summary>Where the settings, options and log go by default: the per-user configuration folder + "Vorn".</summary>
    public static string DefaultConfigFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return System.IO.Path.Combine(root, "Vorn");
    }

    /// <summary>Where saves go by default: on Linux $XDG_DATA_HOME/Vorn (else ~/.local/share/Vorn), elsewhere the configuration folder.</summary>
    public static string DefaultSavesFolder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return DefaultConfigFolder();
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "Vorn");
    }

    /// <summary>Points the data folder (and the saves with it) somewhere else (the --data-dir option, tests).</summary>
    public void Use(string folder)
    {
        path = Create(folder);
        saves = path;
        IsDefault = false;
    }

    private void Use(string config, string savesFolder)
    {
        path = Create(config);
        saves = Create(savesFolder);
        IsDefault = true;
    }

    private static string Create(string folder)
    {
        string full = System.IO.Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Data folder " + full + " cannot be created: " + e.Message);
        }

        return full;
    }

    /// <summary>A file inside the data folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    private readonly HashSet<string> failedWrites = new(StringComparer.Ordinal);

    /// <summary>How many writes into the folder have failed in this run, every one counted (a notice watches it).</summary>
    public int WriteFailures { get; private set; }

    /// <summary>What the last failed write would have kept ("progress", "settings"); empty before any.</summary>
    public string LastFailure { get; private set; } = string.Empty;

    /// <summary>Counts a failed write of the file; true the first time for that file in this run (then it is to be logged).</summary>
    public bool NoteWriteFailure(string path, string what)
    {
        WriteFailures++;
        LastFailure = what;
        return failedWrites.Add(path);
    }
}
