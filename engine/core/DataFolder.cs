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
}

/// <summary>A loop's persistent data folder (per-user data folder + "Vorn", or --data-dir).</summary>
public sealed class DataFolderState
{
    private string? path;

    /// <summary>The folder's full path. Created on first use when possible.</summary>
    public string Path
    {
        get
        {
            if (path == null)
            {
                string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
                if (string.IsNullOrEmpty(root))
                {
                    root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
                }

                Use(System.IO.Path.Combine(root, "Vorn"));
            }

            return path!;
        }
    }

    /// <summary>Points the data folder somewhere else (the --data-dir option, tests).</summary>
    public void Use(string folder)
    {
        path = System.IO.Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Data folder " + path + " cannot be created: " + e.Message);
        }
    }

    /// <summary>A file inside the data folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
}
