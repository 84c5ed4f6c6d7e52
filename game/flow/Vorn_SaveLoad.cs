using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>
/// Reads, verifies, writes and resets the save file "SavedGame.json" in the data folder. The file
/// carries a SHA-256 digest of the canonical copy of the record (digest left empty), so an edit made
/// outside the game is noticed and the progress starts again.
/// </summary>
public static class Vorn_SaveLoad
{
    public const string FileName = "SavedGame.json";

    public const string NewGameLog = "New Game Creation Successful --> ";
    public const string LoadedLog = "Game Load Successful --> ";
    public const string TamperedLog = "Save file modification detected, Resetting your progress !";

    /// <summary>The serialiser's settings for the file and the digest: pretty-printed, fields in declaration order (see <see cref="Write"/>).</summary>
    internal static readonly JsonSerializerOptions Writer = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
    };

    private static readonly UTF8Encoding Utf8 = new(false);

    public static string GetSavePath() => Path.Combine(DataFolder.SavesPath, FileName);

    /// <summary>Suffix of the copy kept of a save file that was reset because it could not be taken.</summary>
    public const string BadCopySuffix = ".bad";

    /// <summary>Whether the save file of this run is left alone because it could not be read.</summary>
    public static bool WritesBlocked => SessionState.unreadablePath != null && SessionState.unreadablePath == GetSavePath();

    /// <summary>Writes <see cref="SaveData.Instance"/> to the file after refreshing its digest.</summary>
    public static void SaveProgress()
    {
        var data = SaveData.Instance;
        data.hashOfSaveData = HashGenerator(SaveObjectJSON());
        string path = GetSavePath();
        if (GameManager.Instance.DemoPlay)
        {
            Log.Message("Demo play: progress is not saved.");
            return;
        }

        if (WritesBlocked)
        {
            if (!SessionState.blockedSaid)
            {
                SessionState.blockedSaid = true;
                Log.Warning("Progress is not saved to " + path + " in this run: the file there could not be read at start and is left as it was.");
            }

            return;
        }

        try
        {
            AtomicFile.WriteAllText(path, Write(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DataFolder.WriteFailed(path, "progress", "Progress could not be saved to " + path + ": " + e.Message + " (the previous save file is left as it was; further failures to save it in this run are not logged).");
        }
    }

    /// <summary>Fills <see cref="SaveData.Instance"/> from the file and checks its digest, or creates the file.</summary>
    public static void LoadProgress()
    {
        string path = GetSavePath();
        SessionState.unreadablePath = null;
        SessionState.blockedSaid = false;
        var status = DataFile.TryReadBytes(path, DataFile.SmallFileCap, out byte[] bytes, out string reason);
        if (status == DataFileStatus.Missing)
        {
            Log.Message(NewGameLog + path);
            SaveProgress();
            return;
        }

        if (status == DataFileStatus.Unreadable)
        {
            SessionState.unreadablePath = path;
            Log.Error("Save file " + path + " could not be read: " + reason + " (playing with the progress in memory; the file is left as it was).");
            return;
        }

        bool wellFormed = TryFill(SaveData.Instance, DataFile.Decode(bytes));
        if (!wellFormed || HashGenerator(SaveObjectJSON()) != SaveData.Instance.hashOfSaveData)
        {
            if (!SaveData.Instance.InRange)
            {
                Log.Warning("Save file " + path + " holds values the game never writes (Level " + SaveData.Instance.Level + ", Coins " + SaveData.Instance.Coins + "); it is not taken.");
            }

            // Nothing is destroyed: the file that could not be taken is kept beside the fresh one,
            // which replaces it in one atomic step.
            KeepBadCopy(path, bytes);
            SaveData.Instance = new SaveData();
            SaveProgress();
            Log.Warning(TamperedLog);
        }

        Log.Message(LoadedLog + path);
    }

    /// <summary>
    /// Keeps the rejected file as "SavedGame.json.bad". A copy kept there before moves aside first,
    /// to "SavedGame.json.bad.N" with the next number (higher is newer), and beyond
    /// <see cref="BadCopiesKept"/> copies in all the oldest are removed, so no rejected save is ever
    /// written over and the folder does not fill up.
    /// </summary>
    private static void KeepBadCopy(string path, byte[] bytes)
    {
        string newest = path + BadCopySuffix;
        try
        {
            if (File.Exists(newest) || Directory.Exists(newest) || DataFile.IsLink(newest))
            {
                // A rename moves the entry itself: a link there is moved as a link, never followed.
                var older = OlderBadCopies(path);
                long next = older.Count == 0 ? 1 : older[^1].Number + 1;
                File.Move(newest, newest + "." + next.ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: false);
            }

            AtomicFile.WriteAllBytes(newest, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("A copy of the rejected save file could not be kept at " + newest + ": " + e.Message);
            return;
        }

        var copies = OlderBadCopies(path);
        for (int i = 0; i < copies.Count - (BadCopiesKept - 1); i++)
        {
            try
            {
                File.Delete(copies[i].Path);
                Log.Message("Removed the oldest copy of a rejected save file: " + copies[i].Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("An old copy of a rejected save file cannot be removed: " + copies[i].Path + " (" + e.Message + ")");
            }
        }
    }

    /// <summary>How many rejected save files are kept, the newest ("SavedGame.json.bad") included.</summary>
    public const int BadCopiesKept = 10;

    /// <summary>The numbered older copies of rejected saves ("SavedGame.json.bad.N"), oldest first.</summary>
    public static List<(string Path, long Number)> OlderBadCopies(string savePath)
    {
        var found = new List<(string, long)>();
        string folder = Path.GetDirectoryName(savePath) ?? ".";
        string prefix = Path.GetFileName(savePath) + BadCopySuffix + ".";
        string[] names;
        try
        {
            names = Directory.GetFileSystemEntries(folder, prefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }

        foreach (var file in names)
        {
            // The pattern also matches "SavedGame.json.bad" itself: only longer names with the prefix count.
            string name = Path.GetFileName(file);
            if (name.Length <= prefix.Length || !name.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            if (long.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n))
            {
                found.Add((file, n));
            }
        }

        found.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return found;
    }

    /// <summary>Deletes the save file if there is one.</summary>
    public static void DeleteProgress()
    {
        string path = GetSavePath();
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " could not be deleted: " + e.Message);
        }
    }

    /// <summary>The 64-character lowercase hexadecimal SHA-256 of the text's UTF-8 bytes.</summary>
    public static string HashGenerator(string saveContent)
    {
        byte[] digest = SHA256.HashData(Utf8.GetBytes(saveContent));
        var sb = new StringBuilder(64);
        foreach (byte b in digest)
        {
            sb.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    /// <summary>The copy that is hashed: the same level and coins, digest empty.</summary>
    public static SaveData SaveObjectCreator() => new(SaveData.Instance.Level, SaveData.Instance.Coins);

    /// <summary>The canonical copy's JSON text, written by the same writer as the file.</summary>
    public static string SaveObjectJSON() => Write(SaveObjectCreator());

    /// <summary>
    /// The record as the file holds it: two-space indents, "\n" line ends, fields in declaration
    /// order (the very text the JSON serialiser writes with <see cref="Writer"/>). Written by hand
    /// because the serialiser's first use costs start-up tens of milliseconds; a digest that is not
    /// plain hexadecimal (never written by this game) goes through the serialiser to be escaped.
    /// </summary>
    internal static string Write(SaveData data)
    {
        string? hash = data.hashOfSaveData;
        if (hash != null && !IsLowerHex(hash))
        {
            return JsonSerializer.Serialize(data, Writer);
        }

        var c = System.Globalization.CultureInfo.InvariantCulture;
        return "{\n  \"Level\": " + data.Level.ToString(c) + ",\n  \"Coins\": " + data.Coins.ToString(c) +
               ",\n  \"hashOfSaveData\": " + (hash == null ? "null" : "\"" + hash + "\"") + "\n}";
    }

    private static bool IsLowerHex(string s)
    {
        foreach (char ch in s)
        {
            if (ch is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The reset offered by the main menu: a fresh record and a fresh file, written over the old
    /// one in one atomic step (a crash leaves the old progress or the new, never none).
    /// </summary>
    public static void ResetProgress()
    {
        SaveData.Instance = new SaveData();
        Log.Message(NewGameLog + GetSavePath());
        SaveProgress();
    }

    /// <summary>
    /// Reads the text into the record in place: keys present replace values, unknown keys are
    /// ignored, absent keys keep the record's values. False when the text is not a JSON object of
    /// the record's shape (then the record may be partly filled and must be thrown away). Never
    /// throws: whatever the reader cannot take (bad syntax, deep nesting, an escape that is half a
    /// UTF-16 character) is simply not a save.
    /// </summary>
    public static bool TryFill(SaveData target, string text)
    {
        try
        {
            return Fill(target, text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return false;
        }
    }

    private static bool Fill(SaveData target, string text)
    {
        using (var doc = JsonDocument.Parse(text))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            JsonText.RequireWellFormedStrings(root);
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "Level":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out target.Level))
                        {
                            return false;
                        }

                        break;
                    case "Coins":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out target.Coins))
                        {
                            return false;
                        }

                        break;
                    case "hashOfSaveData":
                        if (p.Value.ValueKind == JsonValueKind.String)
                        {
                            target.hashOfSaveData = p.Value.GetString();
                        }
                        else if (p.Value.ValueKind == JsonValueKind.Null)
                        {
                            target.hashOfSaveData = null;
                        }
                        else
                        {
                            return false;
                        }

                        break;
                }
            }
        }

        // Values the game can never have written (coins below 0, a level outside 1 to 100) make it no save, digest or not.
        return target.InRange;
    }

    /// <summary>What this keeps for the game session.</summary>
    private sealed class SaveFileState
    {
        internal string? unreadablePath;
        internal bool blockedSaid;
    }

    private static SaveFileState SessionState => Vorn.Game.Session.GameSession.Current.Part<SaveFileState>();
}
