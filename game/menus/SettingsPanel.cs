using Vorn.Engine;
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
        }
    }

    /// <summary>Closes the panel (bound to its close button).</summary>
    public void Close() => SceneObject.SetActive(false);

    public void Open() => SceneObject.SetActive(true);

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
        SensitivityValue?.SetNumber(string.Empty, (long)MathF.Round(s.LookSensitivity * 100f), "%");
    }
}
