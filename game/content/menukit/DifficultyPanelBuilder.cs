/*
 * Lays out the difficulty stepper and the assists dialog, and hands their controls and value texts
 * to a DifficultySettings component placed on the column. Build makes the row first, then the
 * dialog under a separate parent, so the dialog is not confined to the row's own area. Toggle and
 * Choice build the dialog's lines, and both go through Caption for the text on the left. The only
 * click handler added here closes the dialog; the other controls are passed on as references.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.MenuKit;

/// <summary>The options panel's difficulty row (a stepper and an "Assists" button) and the assists dialog it opens.</summary>
public static class DifficultyPanelBuilder
{
    /// <summary>Adds the row at <paramref name="y"/> in <paramref name="column"/> and the dialog over <paramref name="dialogParent"/>.</summary>
    public static DifficultySettings Build(SceneObject column, float y, SceneObject dialogParent)
    {
        var settings = column.AddComponent<DifficultySettings>();
        var label = MenuUi.Label(column, "DifficultyLabel", "Difficulty", 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(130f, 44f));
        // Offsets count from the column's right edge: the Assists button takes the last 110 units,
        // so -118 leaves a gap of 8 between the two buttons.
        settings.StepButton = MenuUi.Button(column, "Difficulty", string.Empty, MenuButtonStyle.Secondary, MenuUi.TopRight, new Vector2(-118f, y), new Vector2(150f, 44f));
        // MenuUi.Button makes no caption label when its caption is empty, so the label is added by
        // hand and kept, which lets the text change later.
        settings.Value = MenuUi.Label(settings.StepButton.SceneObject, "Caption", "Normal", 19f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
        settings.Value.BestFit = true;
        MenuUi.Rect(settings.Value.SceneObject).Stretch(8f, 0f, 8f, 0f);
        settings.AssistsButton = MenuUi.Button(column, "AssistsButton", "Assists", MenuButtonStyle.Secondary, MenuUi.TopRight, new Vector2(0f, y), new Vector2(110f, 44f), UiIcon.None, 19f);

        // The dialog starts inactive. Its root is kept for showing and hiding, while the content
        // goes into body, the panel inside it.
        var root = MenuUi.Dialog(dialogParent, "AssistsPanel", "Assists", new Vector2(760f, 600f), false, out var body);
        settings.AssistsPanel = root;
        var list = MenuUi.Node(body, "AssistList");
        // The list is 620 wide in a 760 panel, so 70 stays free on both sides. Its lines are 62
        // apart; the last starts at 310 and its hint ends at 360, within the 380 height.
        MenuUi.Rect(list).Place(MenuUi.TopLeft, new Vector2(70f, 112f), new Vector2(620f, 380f));
        settings.AimAssist = Toggle(list, "AimAssist", "Aim assist", "the aiming view slows near an enemy", 0f);
        settings.LongerTimeLimits = Toggle(list, "LongerTimeLimits", "Longer time limits", "half as much time again on timed levels", 62f);
        settings.BriefingHoldsClock = Toggle(list, "BriefingHoldsClock", "Clock waits for the briefing", "a level's clock starts when you press OK", 124f);
        settings.Ammunition = Choice(list, "Ammunition", "Ammunition", "at the start of a level and in crates", 186f, out settings.AmmunitionValue);
        settings.EnemyStrength = Choice(list, "EnemyStrength", "Enemy strength", "their health and how hard they hit", 248f, out settings.EnemyStrengthValue);
        settings.EnemySpeed = Choice(list, "EnemySpeed", "Enemy speed", "how quickly they react, swing and fire", 310f, out settings.EnemySpeedValue);

        settings.ResetAssists = MenuUi.Button(body, "ResetAssists", "Reset to Normal", MenuButtonStyle.Secondary, MenuUi.Bottom, new Vector2(-140f, -24f), new Vector2(250f, 52f), UiIcon.Retry, 20f);
        // Finds the label by the child name "Caption" that MenuUi.Button gives it. If that name
        // changes, the lookup yields null instead of failing here.
        settings.ResetCaption = settings.ResetAssists.SceneObject.Transform.Find("Caption")?.SceneObject.GetComponent<Text>();

        var done = MenuUi.Button(body, "CloseAssists", "Done", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(140f, -24f), new Vector2(220f, 52f), UiIcon.Check, 20f);
        done.OnClick.AddListener(settings.CloseAssists);
        return settings;
    }

    /// <summary>
    /// Builds one on/off line: a box on the right whose "On" fill and check mark are both given to
    /// the Toggle component as the parts that show its state.
    /// </summary>
    private static Toggle Toggle(SceneObject parent, string name, string caption, string hint, float y)
    {
        Caption(parent, name, caption, hint, y);
        var box = MenuUi.Box(parent, name, MenuTheme.PanelRaised, 8f);
        // MenuUi.Box turns RaycastTarget off, so it has to be turned on again for the box to
        // receive clicks.
        box.RaycastTarget = true;
        box.OutlineWidth = 2f;
        box.OutlineColor = MenuTheme.PanelEdge;
        MenuUi.Rect(box.SceneObject).Place(MenuUi.TopRight, new Vector2(0f, y + 4f), new Vector2(72f, 40f));
        var on = MenuUi.Box(box.SceneObject, "On", MenuTheme.Primary, 8f);
        var check = MenuUi.Icon(box.SceneObject, "Check", UiIcon.Check, MenuTheme.PrimaryText);
        MenuUi.Rect(check.SceneObject).Place(MenuUi.Center, Vector2.Zero, new Vector2(26f, 26f));
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.OnBackground = on;
        toggle.TargetGraphic = box;
        return toggle;
    }

    /// <summary>
    /// Builds one stepping line. The button gets an empty caption and its own label, returned
    /// through value so that the caller can store it next to the button.
    /// </summary>
    private static Button Choice(SceneObject parent, string name, string caption, string hint, float y, out Text value)
    {
        Caption(parent, name, caption, hint, y);
        var button = MenuUi.Button(parent, name, string.Empty, MenuButtonStyle.Secondary, MenuUi.TopRight, new Vector2(0f, y + 2f), new Vector2(170f, 44f));
        value = MenuUi.Label(button.SceneObject, "Caption", string.Empty, 20f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(value.SceneObject).Stretch(8f, 0f, 8f, 0f);
        return button;
    }

    /// <summary>
    /// Puts the hint directly under the caption: the caption takes 28 units from y and the hint the
    /// next 22, so a line's text is 50 high.
    /// </summary>
    private static void Caption(SceneObject parent, string name, string caption, string hint, float y)
    {
        var label = MenuUi.Label(parent, name + "Label", caption, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(420f, 28f));
        var detail = MenuUi.Label(parent, name + "Hint", hint, 15f, MenuTheme.TextDim, TextAnchor.MiddleLeft);
        MenuUi.Rect(detail.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y + 28f), new Vector2(420f, 22f));
    }
}
