using System.Text.Json;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;

namespace Vorn.Game.Session;

/// <summary>
/// The player's options: sound, display, interface, controls, comfort, difficulty and assists.
/// Kept in "options.json" in the data folder (apart from the settings store). <see cref="Current"/>
/// is what the camera, audio, input and window code read; <see cref="ApplyToEngine"/> hands them
/// to the running loop.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "options.json";

    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;

    /// <summary>The gameplay camera's field of view as designed, in degrees (vertical).</summary>
    public const float DefaultFieldOfView = 62f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 90f;

    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;

    public const float MinDeadZone = 0.05f;
    public const float MaxDeadZone = 0.4f;

    /// <summary>The text sizes the player can pick.</summary>
    public static readonly float[] TextSizes = [1f, 1.25f, 1.5f, 1.75f];

    /// <summary>The frame-rate caps the player can pick (0: none).</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 0];

    public const string Hold = "hold";
    public const string Toggle = "toggle";

    private static readonly JsonSerializerOptions Writer = new() { WriteIndented = true, IndentSize = 2, NewLine = "\n" };

    /// <summary>Overall volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Music volume, 0 to 1 (multiplied by the master volume).</summary>
    public float MusicVolume { get; set; } = 0.7f;

    /// <summary>Volume of the world's sounds (shots, steps, blasts), 0 to 1 (multiplied by the master volume).</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Volume of the interface's sounds (button clicks), 0 to 1 (multiplied by the master volume).</summary>
    public float InterfaceVolume { get; set; } = 1f;

    /// <summary>Multiplier of the look axes, <see cref="MinSensitivity"/> to <see cref="MaxSensitivity"/>.</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>Vertical look inverted.</summary>
    public bool InvertLook { get; set; }

    /// <summary>Window mode: "windowed", "borderless" (the whole screen, as a window) or "fullscreen".</summary>
    public string WindowMode { get; set; } = "windowed";

    /// <summary>The normal window's size when the game last ended (null: the default size).</summary>
    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    /// <summary>Vertical sync; null leaves it to the game (off in play, on in the menus).</summary>
    public bool? VSync { get; set; }

    /// <summary>Frames per second at most (0: no cap); null leaves it to the game (300 in play).</summary>
    public int? FrameRateCap { get; set; }

    /// <summary>Size of the gameplay HUD, <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Size of every text, one of <see cref="TextSizes"/>.</summary>
    public float TextSize { get; set; } = 1f;

    /// <summary>The gameplay camera's vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = DefaultFieldOfView;

    /// <summary>"toggle" (press to aim, press again to stop) or "hold" (aim while held).</summary>
    public string AimMode { get; set; } = Toggle;

    /// <summary>"hold" (sprint while held) or "toggle" (press to sprint until you stop moving).</summary>
    public string SprintMode { get; set; } = Hold;

    /// <summary>"hold" (crouch while held) or "toggle" (press to crouch, press again to stand).</summary>
    public string CrouchMode { get; set; } = Hold;

    /// <summary>How far a stick must move before it counts, as a part of its travel.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>The player's gamepad rebinding: action id → [pad control names] ("A", "LB", "LT", "None"). Null keeps the defaults.</summary>
    public Dictionary<string, string[]?>? PadBindings { get; set; }

    /// <summary>The view shakes under heavy blows.</summary>
    public bool CameraShake { get; set; } = true;

    /// <summary>The screen's edges flash when the player is hit, and characters flash when struck.</summary>
    public bool ScreenFlashes { get; set; } = true;

    /// <summary>Sounds that tell something (a wind-up, gunfire, the morph, the last seconds) are written on screen with their direction.</summary>
    public bool Captions { get; set; }

    /// <summary>Whether the window covers the screen (borderless or fullscreen); not written to the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool Fullscreen
    {
        get => Window != Engine.WindowMode.Windowed;
        set => WindowMode = value ? "borderless" : "windowed";
    }

    /// <summary>The window mode as an enum; not written to the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public WindowMode Window => TryParseWindowMode(WindowMode, out var m) ? m : Engine.WindowMode.Windowed;

    /// <summary>Aiming lasts while the aim control is held (instead of toggling).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool AimHolds => AimMode == Hold;

    [System.Text.Json.Serialization.JsonIgnore]
    public bool SprintToggles => SprintMode == Toggle;

    [System.Text.Json.Serialization.JsonIgnore]
    public bool CrouchToggles => CrouchMode == Toggle;

    /// <summary>Graphics preset: "low", "medium", "high" or "auto" (the machine decides).</summary>
    public string GraphicsQuality { get; set; } = "auto";

    /// <summary>Anti-aliasing: "preset" (what the graphics preset sets), "off", "2x" or "4x".</summary>
    public string AntiAliasing { get; set; } = "preset";

    /// <summary>The difficulty: "easy", "normal" or "hard".</summary>
    public string Difficulty { get; set; } = "normal";

    /// <summary>The assists in force: the difficulty's own set unless the player changed one.</summary>
    public Vorn.Game.Session.Assists Assists { get; set; } = new();

    /// <summary>
    /// The player's control rebinding: action id → [primary, alternate] key or mouse button names
    /// ("W", "Mouse0", "None"). Null keeps the defaults.
    /// </summary>
    public Dictionary<string, string[]?>? Bindings { get; set; }

    /// <summary>The preset as an enum (an unknown name counts as Auto); not written to the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public QualityPreset Quality => Graphics.TryParse(GraphicsQuality, out var q) ? q : QualityPreset.Auto;

    /// <summary>The difficulty as an enum; not written to the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Vorn.Game.Session.Difficulty DifficultyLevel => Vorn.Game.Session.DifficultyNames.TryParse(Difficulty, out var d) ? d : Vorn.Game.Session.Difficulty.Normal;

    /// <summary>The anti-aliasing samples chosen (null follows the preset); not written to the file.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int? AntiAliasingSamples => Graphics.TryParseAntiAliasing(AntiAliasing, out var aa) ? aa : null;

    /// <summary>The options in force, read from the file on first use.</summary>
    public static GameSettings Current => SessionState.current ??= Load();

    /// <summary>A preset given on the command line for this run only (never written); cleared when the player picks one.</summary>
    public static QualityPreset? QualityForThisRun
    {
        get => SessionState.qualityForThisRun;
        set => SessionState.qualityForThisRun = value;
    }

    /// <summary>Raised after the options changed (audio and window code apply them).</summary>
    public static event Action<GameSettings>? Changed
    {
        add => SessionState.changed += value;
        remove => SessionState.changed -= value;
    }

    public static string FilePath => DataFolder.File(FileName);

    /// <summary>Whether the options file of this run is left alone because it could not be read.</summary>
    public static bool WritesBlocked => SessionState.unreadablePath != null && SessionState.unreadablePath == FilePath;

    /// <summary>Reads the file; a missing file gives the defaults quietly, an unreadable one the defaults and a warning.</summary>
    public static GameSettings Load()
    {
        string path = FilePath;
        SessionState.unreadablePath = null;
        SessionState.unreadableSaid = false;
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
        SessionState.unreadablePath = path;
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
            result.EffectsVolume = ReadFloat(root, nameof(EffectsVolume), result.EffectsVolume);
            result.InterfaceVolume = ReadFloat(root, nameof(InterfaceVolume), result.InterfaceVolume);
            result.LookSensitivity = ReadFloat(root, nameof(LookSensitivity), result.LookSensitivity);
            result.InvertLook = ReadBool(root, nameof(InvertLook), result.InvertLook);
            // Files from before the window modes kept only "Fullscreen" (a borderless window).
            result.Fullscreen = ReadBool(root, nameof(Fullscreen), false);
            result.WindowMode = ReadChoice(root, nameof(WindowMode), ["windowed", "borderless", "fullscreen"], result.WindowMode);
            result.WindowWidth = ReadSize(root, nameof(WindowWidth));
            result.WindowHeight = ReadSize(root, nameof(WindowHeight));
            result.VSync = ReadNullableBool(root, nameof(VSync));
            result.FrameRateCap = ReadFrameRateCap(root);
            result.UiScale = ReadFloat(root, nameof(UiScale), result.UiScale);
            result.TextSize = ReadFloat(root, nameof(TextSize), result.TextSize);
            result.FieldOfView = ReadFloat(root, nameof(FieldOfView), result.FieldOfView);
            result.AimMode = ReadChoice(root, nameof(AimMode), [Toggle, Hold], result.AimMode);
            result.SprintMode = ReadChoice(root, nameof(SprintMode), [Hold, Toggle], result.SprintMode);
            result.CrouchMode = ReadChoice(root, nameof(CrouchMode), [Hold, Toggle], result.CrouchMode);
            result.StickDeadZone = ReadFloat(root, nameof(StickDeadZone), result.StickDeadZone);
            result.CameraShake = ReadBool(root, nameof(CameraShake), result.CameraShake);
            result.ScreenFlashes = ReadBool(root, nameof(ScreenFlashes), result.ScreenFlashes);
            result.Captions = ReadBool(root, nameof(Captions), result.Captions);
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
            result.Bindings = ReadBindings(root, nameof(Bindings));
            result.PadBindings = ReadBindings(root, nameof(PadBindings));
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
        Store(settings);
        settings.ApplyToEngine();
        SessionState.changed?.Invoke(settings);
    }

    /// <summary>
    /// Keeps the size of the normal window for the next start (called when the game ends); the
    /// file is written only when the size changed.
    /// </summary>
    public static void RememberWindowSize(int width, int height)
    {
        if (width < 320 || height < 240)
        {
            return;
        }

        var s = Current;
        if (s.WindowWidth == width && s.WindowHeight == height)
        {
            return;
        }

        var copy = s.Copy();
        copy.WindowWidth = width;
        copy.WindowHeight = height;
        Store(copy);
    }

    /// <summary>Makes the options the ones in force and writes them to the file (atomically), unless the file is left alone this run.</summary>
    private static void Store(GameSettings settings)
    {
        settings.Clamp();
        // The file is looked at before it is ever written over.
        SessionState.current ??= Load();
        SessionState.current = settings;
        if (WritesBlocked)
        {
            if (!SessionState.unreadableSaid)
            {
                SessionState.unreadableSaid = true;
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
                DataFolder.WriteFailed(FilePath, "settings", "Options could not be saved to " + FilePath + ": " + e.Message + " (further failures to save them in this run are not logged).");
            }
        }
    }

    /// <summary>
    /// Hands the options to the running loop: volumes to the audio mixer, look, dead zone and
    /// bindings to the input kit, text size and HUD scale to the UI, the frame pacing to the loop,
    /// the shake switch to the camera shake, the graphics preset to the renderer and the window
    /// mode to the host. Components read the rest (aim, sprint and crouch modes, field of view,
    /// flashes, captions) from <see cref="Current"/> as they run.
    /// </summary>
    public void ApplyToEngine()
    {
        var loop = GameLoop.Running;
        Audio.MasterVolume = MasterVolume;
        Audio.MusicVolume = MusicVolume;
        Audio.EffectsVolume = EffectsVolume;
        Audio.InterfaceVolume = InterfaceVolume;
        InputKit.LookScale = LookSensitivity;
        InputKit.InvertLook = InvertLook;
        loop.GetSystem<InputKitSystem>().StickDeadZone = StickDeadZone;
        var ui = loop.GetSystem<Engine.UI.UISystem>();
        ui.TextScale = TextSize;
        ui.UiScale = UiScale;
        loop.Time.PlayerFrameRate = FrameRateCap;
        loop.Time.PlayerVSync = VSync;
        loop.GetSystem<Engine.Kits.CameraShake>().Enabled = CameraShake;
        Graphics.Preset = QualityForThisRun ?? Quality;
        Graphics.AntiAliasing = AntiAliasingSamples;
        Vorn.Game.Session.GameControls.Apply(Bindings);
        Vorn.Game.Session.GameControls.ApplyPad(PadBindings);
        var window = loop.Host.GetService<IWindowControl>();
        if (window != null && window.Mode != Window)
        {
            window.RequestMode(Window);
        }
    }

    /// <summary>The window mode by its name in the file.</summary>
    public static bool TryParseWindowMode(string? name, out WindowMode mode)
    {
        mode = name switch
        {
            "windowed" => Engine.WindowMode.Windowed,
            "borderless" => Engine.WindowMode.Borderless,
            "fullscreen" => Engine.WindowMode.Fullscreen,
            _ => (WindowMode)(-1),
        };
        return (int)mode >= 0;
    }

    /// <summary>The name in the file of a window mode.</summary>
    public static string WindowModeName(WindowMode mode) => mode switch
    {
        Engine.WindowMode.Borderless => "borderless",
        Engine.WindowMode.Fullscreen => "fullscreen",
        _ => "windowed",
    };

    /// <summary>Re-reads the file on next use (tests, a changed data folder).</summary>
    public static void Reload() => SessionState.current = null;

    public GameSettings Copy()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.Assists = Assists.Copy();
        copy.Bindings = Bindings == null ? null : new Dictionary<string, string[]?>(Bindings, StringComparer.Ordinal);
        copy.PadBindings = PadBindings == null ? null : new Dictionary<string, string[]?>(PadBindings, StringComparer.Ordinal);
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
        var difficulty = Vorn.Game.Session.Difficulty.Normal;
        if (root.TryGetProperty(nameof(Difficulty), out var d) && d.ValueKind != JsonValueKind.Null)
        {
            if (d.ValueKind != JsonValueKind.String || !Vorn.Game.Session.DifficultyNames.TryParse(d.GetString(), out difficulty))
            {
                Log.Warning("Options: Difficulty must be easy, normal or hard; using normal.");
            }
        }

        result.Difficulty = Vorn.Game.Session.DifficultyNames.Name(difficulty);
        var preset = Vorn.Game.Session.Assists.For(difficulty);
        result.Assists = root.TryGetProperty(nameof(Assists), out var a) && a.ValueKind != JsonValueKind.Null
            ? Vorn.Game.Session.Assists.Read(a, preset, static w => Log.Warning(w))
            : preset;
    }

    /// <summary>The "Bindings" or "PadBindings" object: each entry an array of control names; anything else is kept as an unreadable entry (null) for the table to report.</summary>
    private static Dictionary<string, string[]?>? ReadBindings(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var b) || b.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (b.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("Options: " + key + " must be an object of action names; the default controls are used.");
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

    /// <summary>A string that must be one of the choices; anything else keeps the fallback, with a warning.</summary>
    private static string ReadChoice(JsonElement root, string key, string[] choices, string fallback)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        string? text = v.ValueKind == JsonValueKind.String ? v.GetString()?.ToLowerInvariant() : null;
        if (text != null && Array.IndexOf(choices, text) >= 0)
        {
            return text;
        }

        Log.Warning("Options: " + key + " must be " + string.Join(" or ", choices) + "; using " + fallback + ".");
        return fallback;
    }

    /// <summary>A window side in pixels, or null (missing, or not a size a window can have).</summary>
    private static int? ReadSize(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 320 and <= 16384 ? n : null;

    private static bool? ReadNullableBool(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    private static int? ReadFrameRateCap(JsonElement root)
    {
        if (!root.TryGetProperty(nameof(FrameRateCap), out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and <= 1000)
        {
            return n;
        }

        Log.Warning("Options: FrameRateCap must be a number of frames per second (0 for none); the game's own pace is used.");
        return null;
    }

    private void Clamp()
    {
        MasterVolume = Clamp01(MasterVolume);
        MusicVolume = Clamp01(MusicVolume);
        EffectsVolume = Clamp01(EffectsVolume);
        InterfaceVolume = Clamp01(InterfaceVolume);
        WindowMode = WindowModeName(Window);
        FrameRateCap = FrameRateCap is int cap ? Math.Clamp(cap, 0, 1000) : null;
        if (FrameRateCap is > 0 and < 15)
        {
            FrameRateCap = 15;
        }

        UiScale = float.IsFinite(UiScale) ? Math.Clamp(UiScale, MinUiScale, MaxUiScale) : 1f;
        TextSize = NearestTextSize(TextSize);
        FieldOfView = float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
        StickDeadZone = float.IsFinite(StickDeadZone) ? Math.Clamp(StickDeadZone, MinDeadZone, MaxDeadZone) : 0.15f;
        AimMode = AimMode == Hold ? Hold : Toggle;
        SprintMode = SprintMode == Toggle ? Toggle : Hold;
        CrouchMode = CrouchMode == Toggle ? Toggle : Hold;
        LookSensitivity = float.IsFinite(LookSensitivity) ? Math.Clamp(LookSensitivity, MinSensitivity, MaxSensitivity) : 1f;
        GraphicsQuality = Graphics.Name(Quality);
        AntiAliasing = Graphics.AntiAliasingName(AntiAliasingSamples);
        Difficulty = Vorn.Game.Session.DifficultyNames.Name(DifficultyLevel);
        Assists ??= Vorn.Game.Session.Assists.For(DifficultyLevel);
    }

    /// <summary>The offered text size nearest to a value (1 for anything not a number).</summary>
    public static float NearestTextSize(float v)
    {
        if (!float.IsFinite(v))
        {
            return 1f;
        }

        float best = TextSizes[0];
        foreach (float t in TextSizes)
        {
            if (MathF.Abs(t - v) < MathF.Abs(best - v))
            {
                best = t;
            }
        }

        return best;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float ReadFloat(JsonElement root, string key, float fallback) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : fallback;

    private static bool ReadBool(JsonElement root, string key, bool fallback) =>
        root.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>What this keeps for the game session.</summary>
    private sealed class OptionsState
    {
        internal GameSettings? current;
        internal string? unreadablePath;
        internal bool unreadableSaid;
        internal QualityPreset? qualityForThisRun;
        internal Action<GameSettings>? changed;
    }

    private static OptionsState SessionState => Vorn.Game.Session.GameSession.Current.Part<OptionsState>();
}
