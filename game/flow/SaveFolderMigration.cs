using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>
/// Earlier versions kept the saved progress in the configuration folder (~/.config/Vorn on Linux);
/// it now lives in the saves folder (~/.local/share/Vorn). At start the save, and the rejected
/// copies kept beside it, move over once, each by the data files' safe move: the bytes are written
/// whole at the new place before the old file goes, so a run killed at any moment leaves the save
/// in the old place, or whole in the new one, or both. A later start finishes a move that was cut
/// short. Nothing is ever overwritten: where both places hold different saves, both are kept and
/// the new place is the one played.
/// </summary>
public static class SaveFolderMigration
{
    /// <summary>Moves the save files from <paramref name="oldFolder"/> into <paramref name="savesFolder"/>; returns how many moved.</summary>
    public static int Run(string oldFolder, string savesFolder)
    {
        string from = Path.GetFullPath(oldFolder);
        string to = Path.GetFullPath(savesFolder);
        if (string.Equals(from, to, StringComparison.Ordinal) || !Directory.Exists(from))
        {
            return 0;
        }

        int moved = 0;
        foreach (string source in SaveFiles(from))
        {
            string name = Path.GetFileName(source);
            string target = Path.Combine(to, name);
            try
            {
                if (!File.Exists(target) && !Directory.Exists(target) && !DataFile.IsLink(target))
                {
                    AtomicFile.Move(source, target);
                    moved++;
                    Log.Message("Saves: moved " + source + " to " + target);
                }
                else if (SameBytes(source, target))
                {
                    // A move cut short after its copy arrived whole: only the old file is left to go.
                    File.Delete(source);
                    moved++;
                    Log.Message("Saves: " + target + " was already moved; the old copy " + source + " is removed");
                }
                else
                {
                    Log.Warning("Saves: " + source + " is kept where it is: " + target + " holds another save, which is the one played.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Saves: " + source + " could not be moved to " + target + " (" + e.Message + "); it is left where it is.");
            }
        }

        return moved;
    }

    /// <summary>"SavedGame.json" and its rejected copies ("SavedGame.json.bad", "SavedGame.json.bad.N") in a folder.</summary>
    private static List<string> SaveFiles(string folder)
    {
        var list = new List<string>();
        try
        {
            foreach (string path in Directory.GetFiles(folder, Vorn_SaveLoad.FileName + "*"))
            {
                string name = Path.GetFileName(path);
                if (name == Vorn_SaveLoad.FileName || name.StartsWith(Vorn_SaveLoad.FileName + Vorn_SaveLoad.BadCopySuffix, StringComparison.Ordinal))
                {
                    list.Add(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Saves: the old save folder " + folder + " cannot be read (" + e.Message + ").");
        }

        // The save itself first: it is what the player plays on.
        list.Sort(static (a, b) => Path.GetFileName(a).Length.CompareTo(Path.GetFileName(b).Length));
        return list;
    }

    private static bool SameBytes(string a, string b)
    {
        var sa = DataFile.TryReadBytes(a, 8 << 20, out byte[] x, out _);
        var sb = DataFile.TryReadBytes(b, 8 << 20, out byte[] y, out _);
        return sa == DataFileStatus.Read && sb == DataFileStatus.Read && x.AsSpan().SequenceEqual(y);
    }
}
