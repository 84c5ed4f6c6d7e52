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

    /// <summary>The one writer used for the file and for the digest: pretty-printed, fields in declaration order.</summary>
    private static readonly JsonSerializerOptions Writer = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
    };

    private static readonly UTF8Encoding Utf8 = new(false);

    public static string GetSavePath() => Path.Combine(DataFolder.Path, FileName);

    /// <summary>Writes <see cref="SaveData.Instance"/> to the file after refreshing its digest.</summary>
    public static void SaveProgress()
    {
        var data = SaveData.Instance;
        data.hashOfSaveData = HashGenerator(SaveObjectJSON());
        string path = GetSavePath();
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(data, Writer));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Progress could not be saved to " + path + ": " + e.Message + " (the previous save file is left as it was).");
        }
    }

    /// <summary>Fills <see cref="SaveData.Instance"/> from the file and checks its digest, or creates the file.</summary>
    public static void LoadProgress()
    {
        string path = GetSavePath();
        if (!File.Exists(path))
        {
            Log.Message(NewGameLog + path);
            SaveProgress();
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(path, Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " could not be read: " + e.Message + " (playing with the progress in memory; the file is left as it was).");
            return;
        }

        bool wellFormed = TryFill(SaveData.Instance, text);
        if (!wellFormed || HashGenerator(SaveObjectJSON()) != SaveData.Instance.hashOfSaveData)
        {
            SaveData.Instance = new SaveData();
            DeleteProgress();
            SaveProgress();
            Log.Warning(TamperedLog);
        }

        Log.Message(LoadedLog + path);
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
    public static string SaveObjectJSON() => JsonSerializer.Serialize(SaveObjectCreator(), Writer);

    /// <summary>The reset offered by the main menu: a fresh record and a fresh file.</summary>
    public static void ResetProgress()
    {
        DeleteProgress();
        SaveData.Instance = new SaveData();
        LoadProgress();
    }

    /// <summary>
    /// Reads the text into the record in place: keys present replace values, unknown keys are
    /// ignored, absent keys keep the record's values. False when the text is not a JSON object of
    /// the record's shape (then the record may be partly filled and must be thrown away).
    /// </summary>
    private static bool TryFill(SaveData target, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return false;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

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

        return true;
    }
}
