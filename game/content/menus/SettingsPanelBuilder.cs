using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>Builds the options panel (volumes, look, fullscreen, controls) for the main menu and the pause menu.</summary>
public static class SettingsPanelBuilder
{
    /// <summary>The controls, as shown on the options and help panels.</summary>
    public static readonly (string Action, string Keys)[] Controls =
    {
        ("Move", "W A S D  /  left stick"),
        ("Look and aim", "Mouse  /  right stick"),
        ("Jump", "Space  /  A"),
        ("Crouch", "C  /  B"),
        ("Sprint", "Shift  /  left stick press"),
        ("Aim", "Right mouse  /  Z  /  LT"),
        ("Fire", "Left mouse  /  RT"),
        ("Pause / back", "Escape  /  Start"),
    };

    /// <summary>
    /// Adds the panel under <paramref name="parent"/> (hidden) and returns it; call
    /// <see cref="SettingsPanel.Open"/> to show it. Its close button hides it again.
    /// </summary>
    public static SettingsPanel Build(SceneObject parent, string name = "SettingsPanel")
    {
        var root = MenuUi.Dialog(parent, name, "Settings", new Vector2(900f, 660f), true, out var body);
        var panel = root.AddComponent<SettingsPanel>();

        var left = MenuUi.Node(body, "Options");
        MenuUi.Rect(left).Place(MenuUi.TopLeft, new Vector2(50f, 120f), new Vector2(420f, 450f));
        panel.MasterVolume = SliderRow(left, "MasterVolume", "Master volume", 0f, 0f, 1f, out panel.MasterValue);
        panel.MusicVolume = SliderRow(left, "MusicVolume", "Music volume", 78f, 0f, 1f, out panel.MusicValue);
        panel.LookSensitivity = SliderRow(left, "LookSensitivity", "Look sensitivity", 156f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, out panel.SensitivityValue);
        panel.InvertLook = ToggleRow(left, "InvertLook", "Invert vertical look", 240f);
        panel.Fullscreen = ToggleRow(left, "Fullscreen", "Fullscreen", 300f);
        panel.QualityButton = QualityRow(left, 356f, out panel.QualityValue, out panel.QualityDetail);

        var right = MenuUi.Box(body, "Controls", MenuTheme.PanelRaised, 10f);
        MenuUi.Rect(right.SceneObject).Place(MenuUi.TopRight, new Vector2(-40f, 118f), new Vector2(360f, 380f));
        ControlsList(right.SceneObject, 16f);

        var close = MenuUi.Button(body, "CloseSettings", "Done", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(0f, -24f), new Vector2(220f, 56f), UiIcon.Check);
        close.OnClick.AddListener(panel.Close);
        root.SetActive(false);
        return panel;
    }

    /// <summary>A heading and one line per control inside the given box.</summary>
    public static void ControlsList(SceneObject box, float textSize)
    {
        var heading = MenuUi.Label(box, "ControlsHeading", "CONTROLS", 18f, MenuTheme.Primary, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(heading.SceneObject).Place(MenuUi.TopLeft, new Vector2(20f, 14f), new Vector2(320f, 30f));
        for (int i = 0; i < Controls.Length; i++)
        {
            float y = 54f + (i * 39f);
            var action = MenuUi.Label(box, "Action", Controls[i].Action, textSize, MenuTheme.Text, TextAnchor.MiddleLeft, true);
            MenuUi.Rect(action.SceneObject).Place(MenuUi.TopLeft, new Vector2(20f, y), new Vector2(130f, 32f));
            var keys = MenuUi.Label(box, "Keys", Controls[i].Keys, textSize, MenuTheme.TextDim, TextAnchor.MiddleLeft);
            var r = MenuUi.Rect(keys.SceneObject);
            r.Place(MenuUi.TopLeft, new Vector2(150f, y), new Vector2(200f, 32f));
        }
    }

    private static Slider SliderRow(SceneObject parent, string name, string caption, float y, float min, float max, out Text value)
    {
        var label = MenuUi.Label(parent, name + "Label", caption, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(300f, 30f));
        value = MenuUi.Label(parent, name + "Value", string.Empty, 20f, MenuTheme.Primary, TextAnchor.MiddleRight, true);
        MenuUi.Rect(value.SceneObject).Place(MenuUi.TopRight, new Vector2(0f, y), new Vector2(120f, 30f));

        var track = MenuUi.Box(parent, name, MenuTheme.PanelRaised, 9f);
        track.RaycastTarget = true;
        track.OutlineWidth = 1.5f;
        track.OutlineColor = MenuTheme.PanelEdge;
        var tr = MenuUi.Rect(track.SceneObject);
        tr.AnchorMin = new Vector2(0f, 0f);
        tr.AnchorMax = new Vector2(1f, 0f);
        tr.Pivot = new Vector2(0.5f, 0f);
        tr.AnchoredPosition = new Vector2(0f, y + 36f);
        tr.SizeDelta = new Vector2(0f, 18f);
        var fill = MenuUi.Box(track.SceneObject, "Fill", MenuTheme.Primary, 7f);
        MenuUi.Rect(fill.SceneObject).Stretch(2f, 2f, 2f, 2f);
        var knob = MenuUi.Box(track.SceneObject, "Handle", MenuTheme.Text, 14f);
        var kr = MenuUi.Rect(knob.SceneObject);
        kr.AnchorMin = new Vector2(0f, 0.5f);
        kr.AnchorMax = new Vector2(0f, 0.5f);
        kr.Pivot = new Vector2(0.5f, 0.5f);
        kr.SizeDelta = new Vector2(28f, 28f);

        var slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Fill = fill;
        slider.Handle = kr;
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>The graphics preset: a button that steps through Auto, Low, Medium and High, and a line naming what the preset sets.</summary>
    private static Button QualityRow(SceneObject parent, float y, out Text value, out Text detail)
    {
        var label = MenuUi.Label(parent, "GraphicsQualityLabel", "Graphics quality", 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(220f, 44f));
        var button = MenuUi.Button(parent, "GraphicsQuality", string.Empty, MenuButtonStyle.Secondary, MenuUi.TopRight, new Vector2(0f, y), new Vector2(190f, 44f));
        value = MenuUi.Label(button.SceneObject, "Caption", "Auto", 20f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(value.SceneObject).Stretch(8f, 0f, 8f, 0f);
        detail = MenuUi.Label(parent, "GraphicsQualityDetail", string.Empty, 15f, MenuTheme.TextDim, TextAnchor.MiddleLeft);
        MenuUi.Rect(detail.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y + 50f), new Vector2(420f, 44f));
        return button;
    }

    private static Toggle ToggleRow(SceneObject parent, string name, string caption, float y)
    {
        var label = MenuUi.Label(parent, name + "Label", caption, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(320f, 40f));
        var box = MenuUi.Box(parent, name, MenuTheme.PanelRaised, 8f);
        box.RaycastTarget = true;
        box.OutlineWidth = 2f;
        box.OutlineColor = MenuTheme.PanelEdge;
        MenuUi.Rect(box.SceneObject).Place(MenuUi.TopRight, new Vector2(0f, y), new Vector2(72f, 40f));
        var on = MenuUi.Box(box.SceneObject, "On", MenuTheme.Primary, 8f);
        var check = MenuUi.Icon(box.SceneObject, "Check", UiIcon.Check, MenuTheme.PrimaryText);
        MenuUi.Rect(check.SceneObject).Place(MenuUi.Center, Vector2.Zero, new Vector2(26f, 26f));
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.OnBackground = on;
        toggle.TargetGraphic = box;
        return toggle;
    }
}
