using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>
/// The options panel: shows <see cref="GameSettings.Current"/> each time it opens and applies every
/// change at once (written to the options file).
/// </summary>
public sealed class SettingsPanel : Component
{
    public Slider? MasterVolume;
    public Slider? MusicVolume;
    public Slider? LookSensitivity;
    public Toggle? InvertLook;
    public Toggle? Fullscreen;
    public Text? MasterValue;
    public Text? MusicValue;
    public Text? SensitivityValue;
    public Button? QualityButton;
    public Text? QualityValue;
    public Text? QualityDetail;
    public Button? AntiAliasingButton;
    public Text? AntiAliasingValue;

    private bool wired;

    protected override void OnEnable()
    {
        var s = GameSettings.Current;
        MasterVolume?.SetValueWithoutNotify(s.MasterVolume);
        MusicVolume?.SetValueWithoutNotify(s.MusicVolume);
        LookSensitivity?.SetValueWithoutNotify(s.LookSensitivity);
        InvertLook?.SetIsOnWithoutNotify(s.InvertLook);
        Fullscreen?.SetIsOnWithoutNotify(s.Fullscreen);
        ShowValues(s);
        if (!wired)
        {
            wired = true;
            MasterVolume?.OnValueChanged.AddListener(v => Change(x => x.MasterVolume = v));
            MusicVolume?.OnValueChanged.AddListener(v => Change(x => x.MusicVolume = v));
            LookSensitivity?.OnValueChanged.AddListener(v => Change(x => x.LookSensitivity = v));
            InvertLook?.OnValueChanged.AddListener(v => Change(x => x.InvertLook = v));
            Fullscreen?.OnValueChanged.AddListener(v => Change(x => x.Fullscreen = v));
            QualityButton?.OnClick.AddListener(NextQuality);
            AntiAliasingButton?.OnClick.AddListener(NextAntiAliasing);
        }
    }

    /// <summary>Closes the panel (bound to its close button).</summary>
    public void Close() => SceneObject.SetActive(false);

    public void Open() => SceneObject.SetActive(true);

    /// <summary>Steps the graphics preset Auto → Low → Medium → High → Auto (bound to the quality button); it applies from the next frame.</summary>
    public void NextQuality()
    {
        var now = GameSettings.QualityForThisRun ?? GameSettings.Current.Quality;
        var next = now switch
        {
            QualityPreset.Auto => QualityPreset.Low,
            QualityPreset.Low => QualityPreset.Medium,
            QualityPreset.Medium => QualityPreset.High,
            _ => QualityPreset.Auto,
        };
        GameSettings.QualityForThisRun = null; // The player's pick replaces a preset given for this run.
        Change(x => x.GraphicsQuality = Graphics.Name(next));
    }

    /// <summary>Steps the anti-aliasing Preset → Off → 2x → 4x → Preset (bound to its button); it applies from the next frame.</summary>
    public void NextAntiAliasing()
    {
        int? next = GameSettings.Current.AntiAliasingSamples switch
        {
            null => 0,
            0 => 2,
            2 => 4,
            _ => null,
        };
        Change(x => x.AntiAliasing = Graphics.AntiAliasingName(next));
    }

    private void Change(Action<GameSettings> edit)
    {
        var s = GameSettings.Current.Copy();
        edit(s);
        GameSettings.Apply(s);
        ShowValues(GameSettings.Current);
    }

    private void ShowValues(GameSettings s)
    {
        MasterValue?.SetNumber(string.Empty, (long)MathF.Round(s.MasterVolume * 100f), "%");
        MusicValue?.SetNumber(string.Empty, (long)MathF.Round(s.MusicVolume * 100f), "%");
        SensitivityValue?.SetNumber(string.Empty, SensitivityPercent(s.LookSensitivity), "%");
        var chosen = GameSettings.QualityForThisRun ?? s.Quality;
        if (QualityValue != null)
        {
            QualityValue.Value = chosen == QualityPreset.Auto ? "Auto (" + Title(Graphics.Effective) + ")" : Title(chosen);
        }

        if (AntiAliasingValue != null)
        {
            var aa = s.AntiAliasingSamples;
            AntiAliasingValue.Value = aa == null ? "Preset (" + SamplesTitle(Graphics.Current.Msaa) + ")" : SamplesTitle(aa.Value);
        }

        if (QualityDetail != null)
        {
            QualityDetail.Value = Graphics.Current.Describe();
        }
    }

    /// <summary>
    /// The look sensitivity as the knob shows it: 0 % at the slowest setting, 100 % at the fastest,
    /// so the number and the knob's place on the track always agree.
    /// </summary>
    public static long SensitivityPercent(float sensitivity)
    {
        float t = (sensitivity - GameSettings.MinSensitivity) / (GameSettings.MaxSensitivity - GameSettings.MinSensitivity);
        return (long)MathF.Round(Math.Clamp(t, 0f, 1f) * 100f);
    }

    private static string SamplesTitle(int samples) => samples > 0 ? samples + "x" : "Off";

    private static string Title(QualityPreset p) => p switch
    {
        QualityPreset.Low => "Low",
        QualityPreset.Medium => "Medium",
        QualityPreset.High => "High",
        _ => "Auto",
    };
}
