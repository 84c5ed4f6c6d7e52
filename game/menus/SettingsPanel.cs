/*
 * Keeps a set of option controls and their value labels in step with the game's settings. Opening
 * the panel activates its object; OnEnable then fills the controls from GameSettings.Current and,
 * the first time only, attaches the listeners. From there a slider, toggle or button edits the
 * settings through Change, which works on a copy, hands it to GameSettings.Apply and redraws the
 * labels with ShowValues. The quality step also touches GameSettings.QualityForThisRun, a preset
 * for this run that takes precedence over the stored one in the label. Tabs only switch the
 * visible page and leave the settings alone.
 */
using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>
/// The options panel: pages of game (difficulty), sound, display, interface, controls and accessibility options.
/// It shows <see cref="GameSettings.Current"/> each time it opens and applies every change at
/// once (written to the options file). Sliders read as the value they set.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The page names, in tab order (the tabs are "Tab." + name).</summary>
    public static readonly string[] PageNames = ["Game", "Audio", "Display", "Interface", "Controls", "Accessibility"];

    /// <summary>
    /// Pages, Tabs and TabMarks are matched by index: tab i opens page i and mark i shows with it.
    /// Null entries are skipped.
    /// </summary>
    public SceneObject?[] Pages = [];
    public Button?[] Tabs = [];
    public Image?[] TabMarks = [];

    /// <summary>
    /// Any of these references may stay null: each use below checks for it, so a scene without a
    /// given control or label still gets a working panel.
    /// </summary>
    public Slider? MasterVolume;
    public Slider? MusicVolume;
    public Slider? EffectsVolume;
    public Slider? InterfaceVolume;
    public Slider? LookSensitivity;
    public Slider? UiScale;
    public Slider? FieldOfView;
    public Slider? StickDeadZone;
    public Toggle? InvertLook;
    public Toggle? CameraShake;
    public Toggle? ScreenFlashes;
    public Toggle? Captions;
    public Text? MasterValue;
    public Text? MusicValue;
    public Text? EffectsValue;
    public Text? InterfaceValue;
    public Text? SensitivityValue;
    public Text? UiScaleValue;
    public Text? FieldOfViewValue;
    public Text? DeadZoneValue;
    public Button? WindowModeButton;
    public Text? WindowModeValue;
    public Button? VSyncButton;
    public Text? VSyncValue;
    public Button? FrameRateButton;
    public Text? FrameRateValue;
    public Button? TextSizeButton;
    public Text? TextSizeValue;
    public Button? AimModeButton;
    public Text? AimModeValue;
    public Button? SprintModeButton;
    public Text? SprintModeValue;
    public Button? CrouchModeButton;
    public Text? CrouchModeValue;
    public Button? QualityButton;
    public Text? QualityValue;
    public Text? QualityDetail;
    public Button? AntiAliasingButton;
    public Text? AntiAliasingValue;

    /// <summary>
    /// True once the listeners are attached. OnEnable runs at every opening, and attaching them
    /// again would make one press act several times, so a toggle button pressed after two openings
    /// would flip twice and seem dead.
    /// </summary>
    private bool wired;

    /// <summary>The page showing (an index into <see cref="PageNames"/>).</summary>
    public int Page { get; private set; }

    protected override void OnEnable()
    {
        var s = GameSettings.Current;
        // Set without notifying: from the second opening on the listeners are attached, and a
        // plain set would run Change for each control and apply the settings again just for
        // showing them.
        MasterVolume?.SetValueWithoutNotify(s.MasterVolume);
        MusicVolume?.SetValueWithoutNotify(s.MusicVolume);
        EffectsVolume?.SetValueWithoutNotify(s.EffectsVolume);
        InterfaceVolume?.SetValueWithoutNotify(s.InterfaceVolume);
        LookSensitivity?.SetValueWithoutNotify(s.LookSensitivity);
        UiScale?.SetValueWithoutNotify(s.UiScale);
        FieldOfView?.SetValueWithoutNotify(s.FieldOfView);
        StickDeadZone?.SetValueWithoutNotify(s.StickDeadZone);
        InvertLook?.SetIsOnWithoutNotify(s.InvertLook);
        CameraShake?.SetIsOnWithoutNotify(s.CameraShake);
        ScreenFlashes?.SetIsOnWithoutNotify(s.ScreenFlashes);
        Captions?.SetIsOnWithoutNotify(s.Captions);
        ShowValues(s);
        // Page keeps its value while the panel is closed, so it reopens on the page last shown.
        ShowPage(Page);
        if (wired)
        {
            return;
        }

        wired = true;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // The lambda needs its own copy: a for loop has a single i for all its rounds, so
            // capturing i would make every tab ask for page Tabs.Length, which is past the end.
            int page = i;
            Tabs[i]?.OnClick.AddListener(() => ShowPage(page));
        }

        MasterVolume?.OnValueChanged.AddListener(v => Change(x => x.MasterVolume = v));
        MusicVolume?.OnValueChanged.AddListener(v => Change(x => x.MusicVolume = v));
        EffectsVolume?.OnValueChanged.AddListener(v => Change(x => x.EffectsVolume = v));
        InterfaceVolume?.OnValueChanged.AddListener(v => Change(x => x.InterfaceVolume = v));
        LookSensitivity?.OnValueChanged.AddListener(v => Change(x => x.LookSensitivity = v));
        UiScale?.OnValueChanged.AddListener(v => Change(x => x.UiScale = v));
        FieldOfView?.OnValueChanged.AddListener(v => Change(x => x.FieldOfView = v));
        StickDeadZone?.OnValueChanged.AddListener(v => Change(x => x.StickDeadZone = v));
        InvertLook?.OnValueChanged.AddListener(v => Change(x => x.InvertLook = v));
        CameraShake?.OnValueChanged.AddListener(v => Change(x => x.CameraShake = v));
        ScreenFlashes?.OnValueChanged.AddListener(v => Change(x => x.ScreenFlashes = v));
        Captions?.OnValueChanged.AddListener(v => Change(x => x.Captions = v));
        WindowModeButton?.OnClick.AddListener(NextWindowMode);
        VSyncButton?.OnClick.AddListener(NextVSync);
        FrameRateButton?.OnClick.AddListener(NextFrameRate);
        TextSizeButton?.OnClick.AddListener(NextTextSize);
        AimModeButton?.OnClick.AddListener(() => Change(x => x.AimMode = x.AimHolds ? GameSettings.Toggle : GameSettings.Hold));
        SprintModeButton?.OnClick.AddListener(() => Change(x => x.SprintMode = x.SprintToggles ? GameSettings.Hold : GameSettings.Toggle));
        CrouchModeButton?.OnClick.AddListener(() => Change(x => x.CrouchMode = x.CrouchToggles ? GameSettings.Hold : GameSettings.Toggle));
        QualityButton?.OnClick.AddListener(NextQuality);
        AntiAliasingButton?.OnClick.AddListener(NextAntiAliasing);
    }

    /// <summary>Closes the panel (bound to its close button).</summary>
    public void Close() => SceneObject.SetActive(false);

    public void Open() => SceneObject.SetActive(true);

    /// <summary>Shows one page (bound to the tabs).</summary>
    public void ShowPage(int page)
    {
        // The inner Max keeps the range valid when there are no pages: Length - 1 would be -1, and
        // Math.Clamp throws when the maximum is below the minimum. With six pages, a request for 9
        // shows page 5.
        Page = Math.Clamp(page, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i]?.SetActive(i == Page);
            // There may be fewer marks than pages, hence the length check before indexing.
            if (i < TabMarks.Length && TabMarks[i] is { } mark)
            {
                mark.SceneObject.SetActive(i == Page);
            }
        }
    }

    /// <summary>Steps the window mode: windowed → borderless → fullscreen → windowed.</summary>
    public void NextWindowMode() => Change(x => x.WindowMode = GameSettings.WindowModeName(x.Window switch
    {
        WindowMode.Windowed => WindowMode.Borderless,
        WindowMode.Borderless => WindowMode.Fullscreen,
        _ => WindowMode.Windowed,
    }));

    /// <summary>Steps vertical sync: the game's choice → on → off → the game's choice.</summary>
    public void NextVSync() => Change(x => x.VSync = x.VSync switch
    {
        null => true,
        true => false,
        _ => null,
    });

    /// <summary>Steps the frame-rate cap: the game's pace → 30 → 60 → 120 → 144 → none → the game's pace.</summary>
    public void NextFrameRate() => Change(x =>
    {
        // A null cap means the game's pace, which is not in the array, so stepping on from it
        // starts at the first entry.
        if (x.FrameRateCap is not int cap)
        {
            x.FrameRateCap = GameSettings.FrameRateCaps[0];
            return;
        }

        int i = Array.IndexOf(GameSettings.FrameRateCaps, cap);
        // Both the last entry and a cap missing from the array (index -1) lead back to null. A
        // stored cap of 75, if not offered, would go to the game's pace and not to a neighbouring
        // value.
        x.FrameRateCap = i < 0 || i + 1 >= GameSettings.FrameRateCaps.Length ? null : GameSettings.FrameRateCaps[i + 1];
    });

    /// <summary>Steps the text size through the offered sizes.</summary>
    public void NextTextSize() => Change(x =>
    {
        // The stored size is matched to an offered one first, because IndexOf needs an exact float
        // match. The remainder then wraps the step: with four sizes, index 3 goes to 0.
        int i = Array.IndexOf(GameSettings.TextSizes, GameSettings.NearestTextSize(x.TextSize));
        x.TextSize = GameSettings.TextSizes[(i + 1) % GameSettings.TextSizes.Length];
    });

    /// <summary>Steps the graphics preset Auto → Low → Medium → High → Auto (bound to the quality button); it applies from the next frame.</summary>
    public void NextQuality()
    {
        // Steps from the preset the label shows. With High given for this run and Low stored, the
        // press moves to Auto, not Medium.
        var now = GameSettings.QualityForThisRun ?? GameSettings.Current.Quality;
        var next = now switch
        {
            QualityPreset.Auto => QualityPreset.Low,
            QualityPreset.Low => QualityPreset.Medium,
            QualityPreset.Medium => QualityPreset.High,
            _ => QualityPreset.Auto,
        };
        GameSettings.QualityForThisRun = null; // The player's pick replaces a preset given for this run.
        // Must come after the line above: Change ends in ShowValues, which prefers
        // QualityForThisRun, so the label would otherwise still show the old preset.
        Change(x => x.GraphicsQuality = Graphics.Name(next));
    }

    /// <summary>Steps the anti-aliasing Preset → Off → 2x → 4x → Preset (bound to its button); it applies from the next frame.</summary>
    public void NextAntiAliasing()
    {
        // Null (follow the preset) and 0 (off) are separate states. Any count other than 0 or 2
        // goes back to null.
        int? next = GameSettings.Current.AntiAliasingSamples switch
        {
            null => 0,
            0 => 2,
            2 => 4,
            _ => null,
        };
        Change(x => x.AntiAliasing = Graphics.AntiAliasingName(next));
    }

    /// <summary>
    /// The edit receives a copy of the current settings, so it can step from the old value
    /// (x.AimMode from x.AimHolds) while GameSettings.Current stays untouched until Apply. Labels
    /// are then read from Current again, not from the edited copy; slider and toggle positions are
    /// not rewritten here.
    /// </summary>
    private void Change(Action<GameSettings> edit)
    {
        var s = GameSettings.Current.Copy();
        edit(s);
        GameSettings.Apply(s);
        ShowValues(GameSettings.Current);
    }

    private void ShowValues(GameSettings s)
    {
        // Rounded before the cast, which would only cut off the fraction: 0.756 reads as 76%, not
        // 75%.
        MasterValue?.SetNumber(string.Empty, (long)MathF.Round(s.MasterVolume * 100f), "%");
        MusicValue?.SetNumber(string.Empty, (long)MathF.Round(s.MusicVolume * 100f), "%");
        EffectsValue?.SetNumber(string.Empty, (long)MathF.Round(s.EffectsVolume * 100f), "%");
        InterfaceValue?.SetNumber(string.Empty, (long)MathF.Round(s.InterfaceVolume * 100f), "%");
        Set(SensitivityValue, SensitivityText(s.LookSensitivity));
        UiScaleValue?.SetNumber(string.Empty, (long)MathF.Round(s.UiScale * 100f), "%");
        FieldOfViewValue?.SetNumber(string.Empty, (long)MathF.Round(s.FieldOfView), "°");
        DeadZoneValue?.SetNumber(string.Empty, (long)MathF.Round(s.StickDeadZone * 100f), "%");
        Set(WindowModeValue, s.Window switch
        {
            WindowMode.Borderless => "Borderless",
            WindowMode.Fullscreen => "Fullscreen",
            _ => "Windowed",
        });
        Set(VSyncValue, s.VSync switch
        {
            true => "On",
            false => "Off",
            _ => "Game's choice",
        });
        Set(FrameRateValue, FrameRateText(s.FrameRateCap));
        Set(TextSizeValue, ((int)MathF.Round(s.TextSize * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        Set(AimModeValue, s.AimHolds ? "Hold" : "Toggle");
        Set(SprintModeValue, s.SprintToggles ? "Toggle" : "Hold");
        Set(CrouchModeValue, s.CrouchToggles ? "Toggle" : "Hold");
        var chosen = GameSettings.QualityForThisRun ?? s.Quality;
        // Auto also names the preset in effect, such as "Auto (Medium)"; a chosen preset stands
        // alone.
        Set(QualityValue, chosen == QualityPreset.Auto ? "Auto (" + Title(Graphics.Effective) + ")" : Title(chosen));
        var aa = s.AntiAliasingSamples;
        // Null shows the sample count now in use, such as "Preset (4x)", while a stored 0 reads
        // plainly "Off".
        Set(AntiAliasingValue, aa == null ? "Preset (" + SamplesTitle(Graphics.Current.Msaa) + ")" : SamplesTitle(aa.Value));
        Set(QualityDetail, Graphics.Current.Describe());
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    /// <summary>The look sensitivity as it reads beside its slider: the multiplier it sets ("1.00x").</summary>
    public static string SensitivityText(float sensitivity) =>
        sensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "x";

    /// <summary>The frame-rate cap as it reads on its button.</summary>
    public static string FrameRateText(int? cap) => cap switch
    {
        null => "Game's choice",
        0 => "Unlimited",
        int n => n.ToString(CultureInfo.InvariantCulture) + " FPS",
    };

    private static string SamplesTitle(int samples) => samples > 0 ? samples + "x" : "Off";

    private static string Title(QualityPreset p) => p switch
    {
        QualityPreset.Low => "Low",
        QualityPreset.Medium => "Medium",
        QualityPreset.High => "High",
        _ => "Auto",
    };
}
