using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// The key-value settings store of integers of the loop running on this thread, kept as a JSON
/// object in "settings.json" in the data folder. Every change is written at once, atomically.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    private static SettingsStoreState S => GameLoop.Running.Settings;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static bool HasKey(string key) => S.HasKey(key);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <summary>Forgets what was read, so the next access reads the file again.</summary>
    public static void Reload() => S.Reload();

    /// <summary>Whether the settings file of this run is left alone because it could not be read.</summary>
    public static bool WritesBlocked => S.WritesBlocked;

    /// <summary>
    /// Reads a settings document: a JSON object whose integer values are the settings (other values
    /// are ignored). False, with the reason, for anything else; never throws.
    /// </summary>
    public static bool TryParse(string text, out Dictionary<string, int> result, out string reason) =>
        SettingsStoreState.TryParse(text, out result, out reason);
}

/// <summary>A loop's settings store (see <see cref="SettingsStore"/>), kept in its data folder.</summary>
public sealed class SettingsStoreState
{
    // One options object for every save: a new one each time would rebuild the serialiser's type data.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly DataFolderState folder;
    private Dictionary<string, int>? values;
    private string? loadedFrom;

    // The data folder the values were read for: while it stays, the file's path is not put together again
    // (a robot switched in reads its bullets here, and that read allocates nothing).
    private string? loadedIn;

    internal SettingsStoreState(DataFolderState folder) => this.folder = folder;

    private Dictionary<string, int> Values
    {
        get
        {
            string root = folder.Path;
            if (values != null && ReferenceEquals(root, loadedIn))
            {
                return values;
            }

            string file = folder.File(SettingsStore.FileName);
            if (values == null || loadedFrom != file)
            {
                values = Load(file);
                loadedFrom = file;
            }

            loadedIn = root;

            return values;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Values[key] = value;
        Save();
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Forgets what was read, so the next access reads the file again.</summary>
    public void Reload()
    {
        values = null;
        loadedFrom = null;
        loadedIn = null;
    }

    /// <summary>Whether the settings file of this run is left alone because it could not be read.</summary>
    public bool WritesBlocked
    {
        get
        {
            _ = Values;
            return blocked;
        }
    }

    private bool blocked;
    private bool blockedSaid;

    private Dictionary<string, int> Load(string file)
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
    internal static bool TryParse(string text, out Dictionary<string, int> result, out string reason)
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
            reason = JsonText.Reason(e);
            return false;
        }
    }

    private void Save()
    {
        string file = folder.File(SettingsStore.FileName);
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
            if (folder.NoteWriteFailure(file, "settings"))
            {
                Log.Error("Settings store " + file + " cannot be written: " + e.Message + " (further failures to write it in this run are not logged).");
            }
        }
    }
}
