using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// The key-value settings store of integers, kept as a JSON object in "settings.json" in the data
/// folder. Every change is written at once, atomically.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    // One options object for every save: a new one each time would rebuild the serialiser's type data.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static Dictionary<string, int>? values;
    private static string? loadedFrom;

    private static Dictionary<string, int> Values
    {
        get
        {
            string file = DataFolder.File(FileName);
            if (values == null || loadedFrom != file)
            {
                values = Load(file);
                loadedFrom = file;
            }

            return values;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out int v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        Values[key] = value;
        Save();
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Forgets what was read, so the next access reads the file again.</summary>
    public static void Reload()
    {
        values = null;
        loadedFrom = null;
    }

    /// <summary>Whether the settings file of this run is left alone because it could not be read.</summary>
    public static bool WritesBlocked
    {
        get
        {
            _ = Values;
            return blocked;
        }
    }

    private static bool blocked;
    private static bool blockedSaid;

    private static Dictionary<string, int> Load(string file)
    {
        blocked = false;
        blockedSaid = false;
        var status = DataFile.TryReadText(file, DataFile.SmallFileCap, out string text, out string reason);
        if (status == DataFileStatus.Missing)
        {
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }

        if (status == DataFileStatus.Read && TryParse(text, out var parsed, out reason))
        {
            return parsed;
        }

        // A file that is there but cannot be taken is never overwritten: it may hold the consent
        // flag, and the player (or a fix) may still recover it.
        blocked = true;
        Log.Warning("Settings store " + file + " cannot be read (" + reason + "); starting with no settings, and the file is left as it is.");
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Reads a settings document: a JSON object whose integer values are the settings (other values
    /// are ignored). False, with the reason, for anything else; never throws.
    /// </summary>
    public static bool TryParse(string text, out Dictionary<string, int> result, out string reason)
    {
        result = new Dictionary<string, int>(StringComparer.Ordinal);
        reason = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "not a JSON object";
                return false;
            }

            JsonText.RequireWellFormedStrings(doc.RootElement);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A key given twice counts as its last value, as JSON readers generally take it.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    result[p.Name] = v;
                }
                else
                {
                    result.Remove(p.Name);
                }
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            result.Clear();
            reason = e.Message;
            return false;
        }
    }

    private static void Save()
    {
        string file = DataFolder.File(FileName);
        if (blocked)
        {
            if (!blockedSaid)
            {
                blockedSaid = true;
                Log.Warning("Settings are kept for this run only: " + file + " could not be read at start and is left as it is.");
            }

            return;
        }

        try
        {
            AtomicFile.WriteAllText(file, JsonSerializer.Serialize(values, Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings store " + file + " cannot be written: " + e.Message);
        }
    }
}
