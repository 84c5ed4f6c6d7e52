using System.Globalization;
using System.Text.Json;
using Vorn.Engine;
using Vorn.Game.Session;

namespace Vorn.Game.Flow;

/// <summary>
/// Reads and writes the level records, "LevelRecords.json" beside the save file: one JSON object,
/// "Levels", of records by level number. Written whole to a temporary file and moved over the old
/// one, so a crash leaves the old records or the new. A file that cannot be taken as records is
/// kept beside as "LevelRecords.json.bad" and the records start again; one that is there but
/// cannot be read at all (a folder, a device, too large) is left alone for the whole run. A bad
/// entry is dropped with a warning and the others are kept.
/// </summary>
public static class Vorn_RecordsFile
{
    public const string FileName = "LevelRecords.json";

    public const string BadCopySuffix = ".bad";

    private static readonly JsonWriterOptions Writer = new() { Indented = true, IndentSize = 2, NewLine = "\n" };

    public static string GetPath() => Path.Combine(DataFolder.SavesPath, FileName);

    /// <summary>The session's records, read from the file on first use.</summary>
    public static LevelRecords Current
    {
        get
        {
            var r = LevelRecords.Instance;
            if (!r.Loaded)
            {
                Load(r);
            }

            return r;
        }
    }

    private static State SessionState => GameSession.Current.Part<State>();

    /// <summary>Whether the records file of this run is left alone because it could not be read.</summary>
    public static bool WritesBlocked => SessionState.unreadablePath != null && SessionState.unreadablePath == GetPath();

    /// <summary>Fills <paramref name="records"/> from the file (a missing file gives none).</summary>
    public static void Load(LevelRecords records)
    {
        records.Loaded = true;
        records.Clear();
        string path = GetPath();
        SessionState.unreadablePath = null;
        var status = DataFile.TryReadBytes(path, DataFile.SmallFileCap, out byte[] bytes, out string reason);
        if (status == DataFileStatus.Missing)
        {
            return;
        }

        if (status == DataFileStatus.Unreadable)
        {
            SessionState.unreadablePath = path;
            Log.Warning("Level records file " + path + " could not be read: " + reason + " (the records of this run are kept in memory only; the file is left as it was).");
            return;
        }

        if (!TryParse(DataFile.Decode(bytes), records, out string why))
        {
            records.Clear();
            Log.Warning("Level records file " + path + " cannot be taken as records (" + why + "); the records start again and the file is kept as " + FileName + BadCopySuffix + ".");
            try
            {
                AtomicFile.WriteAllBytes(path + BadCopySuffix, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("A copy of the rejected level records could not be kept at " + path + BadCopySuffix + ": " + e.Message);
            }
        }
    }

    /// <summary>
    /// Reads a records document into <paramref name="records"/>: false, with the reason, when it is
    /// not a JSON object with a "Levels" object; a level entry that is not a whole level number with
    /// sensible figures is dropped with a warning. Never throws.
    /// </summary>
    public static bool TryParse(string text, LevelRecords records, out string reason)
    {
        reason = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("Levels", out var levels) || levels.ValueKind != JsonValueKind.Object)
            {
                reason = "not an object with \"Levels\"";
                return false;
            }

            JsonText.RequireWellFormedStrings(root);
            foreach (var entry in levels.EnumerateObject())
            {
                if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1 || level > SaveData.MaxLevel
                    || !TryRecord(entry.Value, out var record))
                {
                    Log.Warning("Level records: the entry \"" + entry.Name + "\" is not a level's record; it is left out.");
                    continue;
                }

                records.Set(level, record);
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            reason = e.Message;
            return false;
        }
    }

    private static bool TryRecord(JsonElement e, out LevelRecord record)
    {
        record = new LevelRecord();
        if (e.ValueKind != JsonValueKind.Object
            || !Whole(e, "Stars", 1, 3, out int stars)
            || !Number(e, "BestTime", 0f, 1e7f, out float time)
            || !Whole(e, "LeastDamage", 0, 100_000, out int damage)
            || !Whole(e, "MostDefeated", 0, 100_000, out int defeated)
            || !Whole(e, "Wins", 1, int.MaxValue, out int wins))
        {
            return false;
        }

        float? accuracy = null;
        if (e.TryGetProperty("BestAccuracy", out var a) && a.ValueKind != JsonValueKind.Null)
        {
            if (!Number(e, "BestAccuracy", 0f, 1f, out float acc))
            {
                return false;
            }

            accuracy = acc;
        }

        record.Stars = stars;
        record.BestTime = time;
        record.BestAccuracy = accuracy;
        record.LeastDamage = damage;
        record.MostDefeated = defeated;
        record.Wins = wins;
        return true;
    }

    private static bool Whole(JsonElement o, string key, int min, int max, out int value)
    {
        value = 0;
        return o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= min && value <= max;
    }

    private static bool Number(JsonElement o, string key, float min, float max, out float value)
    {
        value = 0f;
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
        {
            return false;
        }

        value = (float)d;
        return float.IsFinite(value) && value >= min && value <= max;
    }

    /// <summary>The records as the file holds them.</summary>
    public static string Write(LevelRecords records)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Writer))
        {
            w.WriteStartObject();
            w.WriteStartObject("Levels");
            foreach (var (level, r) in records.Levels)
            {
                w.WriteStartObject(level.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("Stars", r.Stars);
                w.WriteNumber("BestTime", Math.Round(r.BestTime, 1, MidpointRounding.AwayFromZero));
                if (r.BestAccuracy is float acc)
                {
                    w.WriteNumber("BestAccuracy", Math.Round(acc, 3, MidpointRounding.AwayFromZero));
                }
                else
                {
                    w.WriteNull("BestAccuracy");
                }

                w.WriteNumber("LeastDamage", r.LeastDamage);
                w.WriteNumber("MostDefeated", r.MostDefeated);
                w.WriteNumber("Wins", r.Wins);
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Takes a won level's figures into the records and writes the file; returns what the win bettered.</summary>
    public static RecordNews Record(int level, LevelResult result)
    {
        var records = Current;
        var news = records.Take(level, result);
        Save(records);
        return news;
    }

    /// <summary>Writes the records (not in a demo, not over a file that could not be read at start).</summary>
    public static void Save(LevelRecords records)
    {
        string path = GetPath();
        if (GameManager.Instance.DemoPlay)
        {
            return;
        }

        if (WritesBlocked)
        {
            if (!SessionState.blockedSaid)
            {
                SessionState.blockedSaid = true;
                Log.Warning("Level records are not saved to " + path + " in this run: the file there could not be read at start and is left as it was.");
            }

            return;
        }

        try
        {
            AtomicFile.WriteAllText(path, Write(records));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DataFolder.WriteFailed(path, "records", "Level records could not be saved to " + path + ": " + e.Message + " (the previous file is left as it was; further failures in this run are not logged).");
        }
    }

    /// <summary>Forgets every record and writes the empty records (with a reset of the progress).</summary>
    public static void Reset()
    {
        var records = LevelRecords.Instance;
        records.Loaded = true;
        records.Clear();
        Save(records);
    }

    private sealed class State
    {
        internal string? unreadablePath;
        internal bool blockedSaid;
    }
}
