using System.Text.Json;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;

namespace Vorn.Game.Menus;

/// <summary>
/// The player's options: volumes, look sensitivity, inverted look, fullscreen, graphics quality, anti-aliasing, difficulty and assists. Kept in
/// "options.json" in the data folder (apart from the settings store). <see cref="Current"/> is what
/// the camera, audio and window code read.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "options.json";

    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;

    private static readonly JsonSerializerOptions Writer = new() { WriteIndented = true, IndentSize = 2, NewLine = "\n" };

    private static GameSettings? current;

    /// <summary>Overall volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Music volume, 0 to 1 (multiplied by the master volume).</summary>
    public float MusicVolume { get; set; } = 0.7f;

    /// <summary>Multiplier of the look axes, <see cref="MinSensitivity"/> to <see cref="MaxSensitivity"/>.</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>Vertical look inverted.</summary>
    public bool InvertLook { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Graphics preset: "low", "medium", "high" or "auto" (the machine decides).</summary>
    public string GraphicsQuality { get; set; } = "auto";

    /// <summary>Anti-aliasing: "preset" (what the graphics preset sets), "off", "2x" or "4x".</summary>
    public string AntiAliasing { get; set; } = "preset";

    /// <summary>The difficulty: "easy", "normal" or "hard".</summary>
    public string Difficulty { get; set; } = "normal";

    /// <summary>The assists in force: the difficulty's own set unless the player changed one.</summary>
    public Flow.Assists Assists { get; set; } = new();

    /// <summary>
    /// The player's control rebinding: action id → [primary, alternate] key or mouse button names
    /// ("W", "Mouse0", "None"). Null keeps the defaults.
    /// </summary>
    public Dictionary<string, string[]?>? Bindings { get; set; }

    /// <summary>A preset given on the command line for this run only (never written); cleared when the player picks one.</summary>
    public static QualityPreset? QualityForThisRun { get; set; }

    /// <summary>The preset as an enum (an unknown name counts as Auto); not written to the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public QualityPreset Quality => Graphics.TryParse(GraphicsQuality, out var q) ? q : QualityPreset.Auto;

    /// <summary>The difficulty as an enum; not written to the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Flow.Difficulty DifficultyLevel => Flow.DifficultyNames.TryParse(Difficulty, out var d) ? d : Flow.Difficulty.Normal;

    /// <summary>The anti-aliasing samples chosen (null follows the preset); not written to the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int? AntiAliasingSamples => Graphics.TryParseAntiAliasing(AntiAliasing, out var aa) ? aa : null;

    /// <summary>The options in force, read from the file on first use.</summary>
    public static GameSettings Current => current ??= Load();

    /// <summary>Raised after the options changed (audio and window code apply them).</summary>
    public static event Action<GameSettings>? Changed;

    public static string FilePath => DataFolder.File(FileName);

    /// <summary>The options file of this run could not be read: it is left alone, and changes hold for this run only.</summary>
    private static string? unreadablePath;

    private static bool unreadableSaid;

    /// <summary>Whether the options file of this run is left alone because it could not be read.</summary>
    public static bool WritesBlocked => unreadablePath != null && unreadablePath == FilePath;

    /// <summary>Reads the file; a missing file gives the defaults quietly, an unreadable one the defaults and a warning.</summary>
    public static GameSettings Load()
    {
        string path = FilePath;
        unreadablePath = null;
        unreadableSaid = false;
        var status = DataFile.TryReadText(path, DataFile.SmallFileCap, out string text, out string reason);
        if (status == DataFileStatus.Missing)
        {
            // A first start has no options yet: that is normal, not a fault.
            Log.Message("No options file at " + path + "; using the default options.");
            return new GameSettings();
        }

        if (status == DataFileStatus.Read && TryParse(text, out var result, out reason))
        {
            return result;
        }

        // Never overwritten in this run: the player's options may still be recovered from it.
        unreadablePath = path;
        Log.Warning("Options file " + path + " cannot be read (" + reason + "); using the default options, and the file is left as it is.");
        return new GameSettings();
    }

    /// <summary>
    /// Reads an options document: a JSON object; known keys of the right type replace the defaults,
    /// values out of range are brought into range. False, with the reason, for anything else; never throws.
    /// </summary>
    public static bool TryParse(string text, out GameSettings result, out string reason)
    {
        result = new GameSettings();
        reason = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "not a JSON object";
                return false;
            }

            JsonText.RequireWellFormedStrings(root);
            result.MasterVolume = ReadFloat(root, nameof(MasterVolume), result.MasterVolume);
            result.MusicVolume = ReadFloat(root, nameof(MusicVolume), result.MusicVolume);
            result.LookSensitivity = ReadFloat(root, nameof(LookSensitivity), result.LookSensitivity);
            result.InvertLook = ReadBool(root, nameof(InvertLook), result.InvertLook);
            result.Fullscreen = ReadBool(root, nameof(Fullscreen), result.Fullscreen);
            if (root.TryGetProperty(nameof(GraphicsQuality), out var gq))
            {
                if (gq.ValueKind == JsonValueKind.String && Graphics.TryParse(gq.GetString(), out var preset))
                {
                    result.GraphicsQuality = Graphics.Name(preset);
                }
                else
                {
                    Log.Warning("Options: GraphicsQuality must be low, medium, high or auto; using auto.");
                }
            }

            result.AntiAliasing = ReadAntiAliasing(root);
            ReadDifficulty(root, result);
            result.Bindings = ReadBindings(root);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            result = new GameSettings();
            reason = JsonText.Reason(e);
            return false;
        }

        result.Clamp();
        return true;
    }

    /// <summary>Writes the options in force to the file (atomically) and tells the listeners.</summary>
    public static void Apply(GameSettings settings)
    {
        settings.Clamp();
        // The file is looked at before it is ever written over.
        current ??= Load();
        current = settings;
        if (WritesBlocked)
        {
            if (!unreadableSaid)
            {
                unreadableSaid = true;
                Log.Warning("Options are kept for this run only: " + FilePath + " could not be read at start and is left as it is.");
            }
        }
        else
        {
            try
            {
                AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(settings, Writer));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Options could not be saved to " + FilePath + ": " + e.Message);
            }
        }

        settings.ApplyToEngine();
        Changed?.Invoke(settings);
    }

    /// <summary>Hands the volumes to the audio mixer, the look options to the input kit, the graphics preset to the renderer and the window mode to the host of the running loop.</summary>
    public void ApplyToEngine()
    {
        Audio.MasterVolume = MasterVolume;
        Audio.MusicVolume = MusicVolume;
        InputKit.LookScale = LookSensitivity;
        InputKit.InvertLook = InvertLook;
        Graphics.Preset = QualityForThisRun ?? Quality;
        Graphics.AntiAliasing = AntiAliasingSamples;
        Player.GameControls.Apply(Bindings);
        var window = GameLoop.Running.Host.GetService<IWindowControl>();
        if (window != null && window.Fullscreen != Fullscreen)
        {
            window.RequestFullscreen(Fullscreen);
        }
    }

    /// <summary>Re-reads the file on next use (tests, a changed data folder).</summary>
    public static void Reload() => current = null;

    public GameSettings Copy()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.Assists = Assists.Copy();
        copy.Bindings = Bindings == null ? null : new Dictionary<string, string[]?>(Bindings, StringComparer.Ordinal);
        return copy;
    }

    /// <summary>The "AntiAliasing" value: a name ("off", "2x", "4x", "preset") or a sample count (0, 2, 4); anything else follows the preset, with a warning.</summary>
    private static string ReadAntiAliasing(JsonElement root)
    {
        if (!root.TryGetProperty(nameof(AntiAliasing), out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return "preset";
        }

        string? text = v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number when v.TryGetInt32(out int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "bad",
        };
        if (Graphics.TryParseAntiAliasing(text, out var samples))
        {
            return Graphics.AntiAliasingName(samples);
        }

        Log.Warning("Options: AntiAliasing must be off, 2x, 4x or preset; using the preset's.");
        return "preset";
    }

    /// <summary>
    /// "Difficulty" and "Assists": an unknown difficulty plays Normal; the assists start from the
    /// difficulty's own set and take the file's switches over it.
    /// </summary>
    private static void ReadDifficulty(JsonElement root, GameSettings result)
    {
        var difficulty = Flow.Difficulty.Normal;
        if (root.TryGetProperty(nameof(Difficulty), out var d) && d.ValueKind != JsonValueKind.Null)
        {
            if (d.ValueKind != JsonValueKind.String || !Flow.DifficultyNames.TryParse(d.GetString(), out difficulty))
            {
                Log.Warning("Options: Difficulty must be easy, normal or hard; using normal.");
            }
        }

        result.Difficulty = Flow.DifficultyNames.Name(difficulty);
        var preset = Flow.Assists.For(difficulty);
        result.Assists = root.TryGetProperty(nameof(Assists), out var a) && a.ValueKind != JsonValueKind.Null
            ? Flow.Assists.Read(a, preset, static w => Log.Warning(w))
            : preset;
    }

    /// <summary>The "Bindings" object: each entry an array of control names; anything else is kept as an unreadable entry (null) for the table to report.</summary>
    private static Dictionary<string, string[]?>? ReadBindings(JsonElement root)
    {
        if (!root.TryGetProperty(nameof(Bindings), out var b) || b.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (b.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("Options: Bindings must be an object of action names; the default controls are used.");
            return null;
        }

        var result = new Dictionary<string, string[]?>(StringComparer.Ordinal);
        foreach (var entry in b.EnumerateObject())
        {
            string[]? names = null;
            if (entry.Value.ValueKind == JsonValueKind.Array)
            {
                var list = new List<string>();
                foreach (var item in entry.Value.EnumerateArray())
                {
                    list.Add(item.ValueKind == JsonValueKind.String ? item.GetString() ?? string.Empty : item.ToString());
                }

                names = list.ToArray();
            }

            result[entry.Name] = names;
        }

        return result;
    }

    private void Clamp()
    {
        MasterVolume = Clamp01(MasterVolume);
        MusicVolume = Clamp01(MusicVolume);
        LookSensitivity = float.IsFinite(LookSensitivity) ? Math.Clamp(LookSensitivity, MinSensitivity, MaxSensitivity) : 1f;
        GraphicsQuality = Graphics.Name(Quality);
        AntiAliasing = Graphics.AntiAliasingName(AntiAliasingSamples);
        Difficulty = Flow.DifficultyNames.Name(DifficultyLevel);
        Assists ??= Flow.Assists.For(DifficultyLevel);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float ReadFloat(JsonElement root, string key, float fallback) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : fallback;

    private static bool ReadBool(JsonElement root, string key, bool fallback) =>
        root.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;
}
