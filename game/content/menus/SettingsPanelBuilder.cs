/*
 * Builds two dialogs, the options panel and the rebinding panel opened from it, and wires their
 * widgets to SettingsPanel and ControlsPanel. Build lays the options out on the left through the
 * row helpers, and on the right a read-only controls list, the button to the rebinding dialog and
 * the difficulty row. The helpers create widgets and return the parts that change later; setting
 * the sliders and toggles to the current values is not done here. Positions are fixed offsets with
 * y growing downwards, so a new row means shifting the ones below it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>Builds the options panel (volumes, look, fullscreen, controls) for the main menu and the pause menu.</summary>
public static class SettingsPanelBuilder
{
    /// <summary>Lines the controls list has room for.</summary>
    public const int ListRows = 15;

    /// <summary>
    /// Adds the panel under <paramref name="parent"/> (hidden) and returns it; call
    /// <see cref="SettingsPanel.Open"/> to show it. Its close button hides it again.
    /// </summary>
    public static SettingsPanel Build(SceneObject parent, string name = "SettingsPanel")
    {
        var root = MenuUi.Dialog(parent, name, "Settings", new Vector2(900f, 700f), true, out var body);
        var panel = root.AddComponent<SettingsPanel>();

        var left = MenuUi.Node(body, "Options");
        MenuUi.Rect(left).Place(MenuUi.TopLeft, new Vector2(50f, 120f), new Vector2(420f, 492f));
        // The value texts go straight into the panel through out arguments, which C# allows for
        // fields but not for properties, so these members must stay fields. The fourth argument is
        // the row's y: sliders are 78 apart, toggles and button rows 54.
        panel.MasterVolume = SliderRow(left, "MasterVolume", "Master volume", 0f, 0f, 1f, out panel.MasterValue);
        panel.MusicVolume = SliderRow(left, "MusicVolume", "Music volume", 78f, 0f, 1f, out panel.MusicValue);
        // The limits come from GameSettings, so the slider's ends follow the range defined there;
        // the two volumes run from 0 to 1.
        panel.LookSensitivity = SliderRow(left, "LookSensitivity", "Look sensitivity", 156f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, out panel.SensitivityValue);
        panel.InvertLook = ToggleRow(left, "InvertLook", "Invert vertical look", 236f);
        panel.Fullscreen = ToggleRow(left, "Fullscreen", "Fullscreen", 290f);
        panel.QualityButton = QualityRow(left, 344f, out panel.QualityValue, out panel.QualityDetail);
        panel.AntiAliasingButton = ChoiceRow(left, "AntiAliasing", "Anti-aliasing", 398f, out panel.AntiAliasingValue);

        var right = MenuUi.Box(body, "Controls", MenuTheme.PanelRaised, 10f);
        MenuUi.Rect(right.SceneObject).Place(MenuUi.TopRight, new Vector2(-40f, 112f), new Vector2(380f, 404f));
        ControlsList(right.SceneObject, 14f, 22f);
        // Parented to root, not to the options body, so it covers the whole settings dialog and
        // disappears with it when root is hidden. It is built before the button because the click
        // handler captures it.
        var controls = BuildControlsPanel(root);
        var change = MenuUi.Button(right.SceneObject, "ControlsButton", "Change controls", MenuButtonStyle.Secondary, MenuUi.Bottom, new Vector2(0f, -10f), new Vector2(260f, 44f), UiIcon.Gear, 20f);
        change.OnClick.AddListener(() => controls.SetActive(true));

        var challenge = MenuUi.Node(body, "DifficultyRow");
        MenuUi.Rect(challenge).Place(MenuUi.TopRight, new Vector2(-40f, 530f), new Vector2(380f, 44f));
        DifficultyPanelBuilder.Build(challenge, 0f, root);

        var close = MenuUi.Button(body, "CloseSettings", "Done", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(0f, -24f), new Vector2(220f, 56f), UiIcon.Check);
        close.OnClick.AddListener(panel.Close);
        // Hidden only after the whole tree is built and wired.
        root.SetActive(false);
        return panel;
    }

    /// <summary>A heading and one line per control in force inside the given box (refreshed each time it shows).</summary>
    public static void ControlsList(SceneObject box, float textSize, float rowHeight = 24f)
    {
        var heading = MenuUi.Label(box, "ControlsHeading", "CONTROLS", 18f, MenuTheme.Primary, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(heading.SceneObject).Place(MenuUi.TopLeft, new Vector2(20f, 10f), new Vector2(320f, 28f));
        var view = box.AddComponent<ControlsListView>();
        view.Actions = new Text[ListRows];
        view.Keys = new Text[ListRows];
        for (int i = 0; i < ListRows; i++)
        {
            float y = 42f + (i * rowHeight);
            var action = MenuUi.Label(box, "Action" + i, string.Empty, textSize, MenuTheme.Text, TextAnchor.MiddleLeft, true);
            MenuUi.Rect(action.SceneObject).Place(MenuUi.TopLeft, new Vector2(16f, y), new Vector2(170f, rowHeight));
            var keys = MenuUi.Label(box, "Keys" + i, string.Empty, textSize, MenuTheme.TextDim, TextAnchor.MiddleLeft);
            // The keys column starts at 186, exactly where the action column ends (16 + 170).
            MenuUi.Rect(keys.SceneObject).Place(MenuUi.TopLeft, new Vector2(186f, y), new Vector2(186f, rowHeight));
            view.Actions[i] = action;
            view.Keys[i] = keys;
        }

        // Must come after the loop: the view works on the Actions and Keys arrays, whose entries
        // are unset until then.
        view.Refresh();
    }

    /// <summary>
    /// The rebinding dialog: one line per action with its two keyboard/mouse slots (click one,
    /// then press the new control) and its gamepad controls, a status line, and the reset and done buttons.
    /// </summary>
    public static SceneObject BuildControlsPanel(SceneObject parent)
    {
        var root = MenuUi.Dialog(parent, "ControlsPanel", "Controls", new Vector2(980f, 690f), false, out var body);
        var panel = root.AddComponent<ControlsPanel>();
        // The x values of the four headings are repeated in the row code below (60, 300, 480,
        // 670); move a column in both places.
        Head(body, "Action", 60f, 190f);
        Head(body, "Key / mouse", 300f, 170f);
        Head(body, "Alternate", 480f, 170f);
        Head(body, "Gamepad", 670f, 250f);

        var rows = new List<ControlsPanel.Row>();
        // Counts the rows really placed, not the table's entries, so a skipped binding leaves no
        // gap. It also tells where the status line goes.
        int line = 0;
        foreach (var binding in Vorn.Game.Player.GameControls.Table.Rows)
        {
            if (!binding.Remappable)
            {
                continue;
            }

            // Rows are 30 high and 33 apart, starting below the headings that end at 130; the
            // third remappable action has line = 2 and y = 136 + 66 = 202.
            float y = 136f + (line * 33f);
            line++;
            var label = MenuUi.Label(body, "Label." + binding.Id, binding.Label, 17f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
            MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(60f, y), new Vector2(240f, 30f));
            var row = new ControlsPanel.Row { Id = binding.Id };
            for (int slot = 0; slot < 2; slot++)
            {
                // Copied for the click handler: the for variable is shared by its closures, and
                // capturing it would send slot 2 to Listen from both buttons, while the valid
                // slots are 0 and 1.
                int s = slot;
                string id = binding.Id;
                var button = MenuUi.Button(body, "Bind." + binding.Id + "." + slot, string.Empty, MenuButtonStyle.Secondary, MenuUi.TopLeft, new Vector2(slot == 0 ? 300f : 480f, y), new Vector2(170f, 30f), UiIcon.None, 16f);
                // The button is made without text and gets a label of its own, so that the panel
                // can rewrite the caption through row.Captions. The row must bring that array with
                // room for two entries, as it is written to directly.
                var caption = MenuUi.Label(button.SceneObject, "Caption", "-", 16f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
                MenuUi.Rect(caption.SceneObject).Stretch(6f, 0f, 6f, 0f);
                row.Captions[slot] = caption;
                button.OnClick.AddListener(() => panel.Listen(id, s));
            }

            var pad = MenuUi.Label(body, "Pad." + binding.Id, binding.PadLabel, 16f, MenuTheme.TextDim, TextAnchor.MiddleLeft);
            MenuUi.Rect(pad.SceneObject).Place(MenuUi.TopLeft, new Vector2(670f, y), new Vector2(260f, 30f));
            rows.Add(row);
        }

        // The click handlers above already hold the panel, but they run only on a click, by which
        // time the rows are set.
        panel.Rows = rows.ToArray();
        panel.Status = MenuUi.Label(body, "ControlsStatus", string.Empty, 17f, MenuTheme.Accent, TextAnchor.MiddleCenter, true);
        // Sits 4 below the end of the last row's step: with ten rows, y = 136 + 330 + 4 = 470.
        // Each further action pushes it 33 closer to the reset and done buttons, which are
        // anchored to the bottom.
        MenuUi.Rect(panel.Status.SceneObject).Place(MenuUi.TopLeft, new Vector2(60f, 136f + (line * 33f) + 4f), new Vector2(860f, 30f));

        var reset = MenuUi.Button(body, "ResetControls", "Reset to defaults", MenuButtonStyle.Secondary, MenuUi.Bottom, new Vector2(-150f, -22f), new Vector2(260f, 52f), UiIcon.Retry, 20f);
        reset.OnClick.AddListener(panel.ResetToDefaults);
        var done = MenuUi.Button(body, "CloseControls", "Done", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(150f, -22f), new Vector2(260f, 52f), UiIcon.Check, 20f);
        // Hides only this dialog; the parent it was built under stays as it is.
        done.OnClick.AddListener(() => root.SetActive(false));

        // While a slot waits: a veil over the panel with the prompt; its own button clears the slot.
        var veil = MenuUi.Box(body, "ListenOverlay", MenuTheme.Scrim, MenuTheme.Radius);
        // Makes the veil catch the pointer, so the slot buttons beneath cannot be clicked while
        // one slot waits for input.
        veil.RaycastTarget = true;
        MenuUi.Rect(veil.SceneObject).Stretch();
        panel.ListenOverlay = veil.SceneObject;
        panel.ListenPrompt = MenuUi.Label(veil.SceneObject, "ListenPrompt", string.Empty, 30f, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(panel.ListenPrompt.SceneObject).Place(MenuUi.Center, new Vector2(0f, -40f), new Vector2(800f, 200f));
        // A child of the veil, so it appears and disappears with the prompt.
        var clear = MenuUi.Button(veil.SceneObject, "ClearBinding", "Leave empty", MenuButtonStyle.Secondary, MenuUi.Center, new Vector2(0f, 110f), new Vector2(240f, 50f), UiIcon.Close, 20f);
        clear.OnClick.AddListener(panel.ClearSlot);
        veil.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Headings span y = 104 to 130, just above the first row at 136. The text is also part of the
    /// object's name, so two headings with the same text would share a name.
    /// </summary>
    private static void Head(SceneObject body, string text, float x, float width)
    {
        var h = MenuUi.Label(body, "Head." + text, text.ToUpperInvariant(), 15f, MenuTheme.Primary, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(h.SceneObject).Place(MenuUi.TopLeft, new Vector2(x, 104f), new Vector2(width, 26f));
    }

    /// <summary>
    /// The track object carries the plain name and the Slider; the caption and the value text get
    /// "Label" and "Value" added. The value text is created empty, and the slider's position is
    /// left to the caller.
    /// </summary>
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
        // Anchored along the parent's full width at its top edge, so SizeDelta adds nothing to the
        // width and sets a height of 18. The offset of 36 puts the track below the 30 high
        // caption; for y = 78 it spans 114 to 132.
        tr.AnchorMin = new Vector2(0f, 0f);
        tr.AnchorMax = new Vector2(1f, 0f);
        tr.Pivot = new Vector2(0.5f, 0f);
        tr.AnchoredPosition = new Vector2(0f, y + 36f);
        tr.SizeDelta = new Vector2(0f, 18f);
        var fill = MenuUi.Box(track.SceneObject, "Fill", MenuTheme.Primary, 7f);
        // The inset of 2 keeps the fill inside the track's 1.5 wide outline.
        MenuUi.Rect(fill.SceneObject).Stretch(2f, 2f, 2f, 2f);
        var knob = MenuUi.Box(track.SceneObject, "Handle", MenuTheme.Text, 14f);
        var kr = MenuUi.Rect(knob.SceneObject);
        // Both anchors at the track's left middle keep the knob 28 by 28 whatever the track's
        // width; it stands out 5 above and below the 18 high track.
        kr.AnchorMin = new Vector2(0f, 0.5f);
        kr.AnchorMax = new Vector2(0f, 0.5f);
        kr.Pivot = new Vector2(0.5f, 0.5f);
        kr.SizeDelta = new Vector2(28f, 28f);

        var slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Fill = fill;
        slider.Handle = kr;
        // The handle is passed as a rectangle to be moved, the target graphic as the image that
        // shows the slider's state.
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>The graphics preset: a button that steps through Auto, Low, Medium and High, and (below the anti-aliasing row) a line naming what is in force.</summary>
    private static Button QualityRow(SceneObject parent, float y, out Text value, out Text detail)
    {
        var label = MenuUi.Label(parent, "GraphicsQualityLabel", "Graphics quality", 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(220f, 44f));
        var button = MenuUi.Button(parent, "GraphicsQuality", string.Empty, MenuButtonStyle.Secondary, MenuUi.TopRight, new Vector2(0f, y), new Vector2(190f, 44f));
        value = MenuUi.Label(button.SceneObject, "Caption", "Auto", 20f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(value.SceneObject).Stretch(8f, 0f, 8f, 0f);
        detail = MenuUi.Label(parent, "GraphicsQualityDetail", string.Empty, 15f, MenuTheme.TextDim, TextAnchor.MiddleLeft);
        // The offset of 104 skips the anti-aliasing row: with y = 344 the text starts at 448,
        // after that row ends at 398 + 44 = 442, and it ends at 492, the full height of the
        // options column. Moving either row means checking this offset.
        MenuUi.Rect(detail.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y + 104f), new Vector2(420f, 44f));
        return button;
    }

    /// <summary>A caption and a button that steps through choices (the button's caption names the one in force).</summary>
    private static Button ChoiceRow(SceneObject parent, string name, string caption, float y, out Text value)
    {
        var label = MenuUi.Label(parent, name + "Label", caption, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(220f, 44f));
        var button = MenuUi.Button(parent, name, string.Empty, MenuButtonStyle.Secondary, MenuUi.TopRight, new Vector2(0f, y), new Vector2(190f, 44f));
        // Unlike the quality button, this one starts with no caption, so it stays blank until the
        // panel fills it in.
        value = MenuUi.Label(button.SceneObject, "Caption", string.Empty, 20f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(value.SceneObject).Stretch(8f, 0f, 8f, 0f);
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
        // The Toggle sits on the box, so the 72 by 40 box is the area to click, not the caption
        // beside it. Its state is shown by two parts, the coloured background and the tick, and
        // both must be handed over.
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.OnBackground = on;
        toggle.TargetGraphic = box;
        return toggle;
    }
}
