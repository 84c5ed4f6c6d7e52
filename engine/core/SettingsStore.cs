using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// The key-value settings store of integers, kept as a JSON object in "settings.json" in the data
/// folder. Every change is written at once, atomically.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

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

    private static Dictionary<string, int> Load(string file)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!System.IO.File.Exists(file))
        {
            return result;
        }

        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Settings store " + file + " is not a JSON object; starting with no settings.");
                return result;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    result[p.Name] = v;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings store " + file + " cannot be read (" + e.Message + "); starting with no settings.");
        }

        return result;
    }

    private static void Save()
    {
        string file = DataFolder.File(FileName);
        try
        {
            AtomicFile.WriteAllText(file, JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings store " + file + " cannot be written: " + e.Message);
        }
    }
}
