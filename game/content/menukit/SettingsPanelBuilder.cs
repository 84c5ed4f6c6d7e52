/*
 * Builds the options dialog, its key rebinding dialog and the list of controls in force out of
 * MenuUi widgets. Build creates a tab and an empty page per name in SettingsPanel.PageNames, then
 * fills the pages by index through SliderRow, ChoiceRow and ToggleRow, storing each control on the
 * SettingsPanel component. The rebinding and assists dialogs hang under the same root as the
 * settings panel, not inside a page. Widgets are created and stored before the calls that use
 * them, such as ShowPage and Refresh, so those calls belong at the end of their methods.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.MenuKit;

/// <summary>Builds the options panel (sound, display, interface, controls, accessibility) for the main menu and the pause menu.</summary>
public static class SettingsPanelBuilder
{
    /// <summary>Lines the controls list has room for.</summary>
    public const int ListRows = 15;

    /// <summary>Height of a page: rows are laid from its top.</summary>
    private const float PageHeight = 430f;

    /// <summary>Width of a page's rows.</summary>
    private const float PageWidth = 800f;

    /// <summary>
    /// Adds the panel under <paramref name="parent"/> (hidden) and returns it; call
    /// <see cref="SettingsPanel.Open"/> to show it. Its close button hides it again. Tabs along the
    /// top switch between the pages of options.
    /// </summary>
    public static SettingsPanel Build(SceneObject parent, string name = "SettingsPanel")
    {
        // Built active, unlike the other dialogs, and hidden by the last step of this method once
        // the pages are filled.
        var root = MenuUi.Dialog(parent, name, "Settings", new Vector2(900f, 700f), true, out var body);
        var panel = root.AddComponent<SettingsPanel>();
        // The rows below go to fixed indexes 0 to 5, so PageNames needs at least six entries in
        // the matching order: difficulty, sound, display, interface, controls, accessibility.
        // Reordering the names alone would put rows under the wrong tab.
        int count = SettingsPanel.PageNames.Length;
        panel.Pages = new SceneObject?[count];
        panel.Tabs = new Button?[count];
        panel.TabMarks = new Image?[count];
        // Shares the page width among the tabs with gaps of 10 between them. With six names this
        // is (800 - 50) / 6 = 125, and the last tab starts at 50 + 5 * 135 = 725 and ends at 850,
        // level with the page's right edge.
        float tabWidth = (PageWidth - ((count - 1) * 10f)) / count;
        for (int i = 0; i < count; i++)
        {
            string page = SettingsPanel.PageNames[i];
            var tab = MenuUi.Button(body, "Tab." + page, page, MenuButtonStyle.Ghost, MenuUi.TopLeft, new Vector2(50f + (i * (tabWidth + 10f)), 110f), new Vector2(tabWidth, 46f), UiIcon.None, 19f);
            var mark = MenuUi.Box(tab.SceneObject, "Selected", MenuTheme.Primary, 2f);
            MenuUi.Rect(mark.SceneObject).Place(MenuUi.Bottom, new Vector2(0f, -3f), new Vector2(tabWidth - 24f, 4f));
            // A tab, its mark and its page share the same index in the three arrays; that is what
            // ties them together.
            panel.Tabs[i] = tab;
            panel.TabMarks[i] = mark;
            var holder = MenuUi.Node(body, "Page." + page);
            // All pages occupy the same rectangle, so only one can usefully be shown at a time. It
            // ends at 180 + 430 = 610, just above the Done button, which starts at 700 - 24 - 56 =
            // 620.
            MenuUi.Rect(holder).Place(MenuUi.TopLeft, new Vector2(50f, 180f), new Vector2(PageWidth, PageHeight));
            panel.Pages[i] = holder;
        }

        var audio = panel.Pages[1]!;
        // Slider rows are spaced 82 apart. A row's knob reaches 59 below the row's y, so 23 units
        // stay free before the next caption.
        panel.MasterVolume = SliderRow(audio, "MasterVolume", "Master volume", 0f, 0f, 1f, out panel.MasterValue);
        panel.MusicVolume = SliderRow(audio, "MusicVolume", "Music", 82f, 0f, 1f, out panel.MusicValue);
        panel.EffectsVolume = SliderRow(audio, "EffectsVolume", "Effects (shots, steps, blasts)", 164f, 0f, 1f, out panel.EffectsValue);
        panel.InterfaceVolume = SliderRow(audio, "InterfaceVolume", "Interface sounds", 246f, 0f, 1f, out panel.InterfaceValue);

        var display = panel.Pages[2]!;
        // Choice rows are 46 high and 60 apart, so the fifth ends at 286 and the detail text can
        // start at 298.
        panel.WindowModeButton = ChoiceRow(display, "WindowMode", "Window mode", 0f, out panel.WindowModeValue);
        panel.VSyncButton = ChoiceRow(display, "VSync", "Vertical sync", 60f, out panel.VSyncValue);
        panel.FrameRateButton = ChoiceRow(display, "FrameRateCap", "Frame rate limit", 120f, out panel.FrameRateValue);
        panel.QualityButton = ChoiceRow(display, "GraphicsQuality", "Graphics quality", 180f, out panel.QualityValue);
        panel.AntiAliasingButton = ChoiceRow(display, "AntiAliasing", "Anti-aliasing", 240f, out panel.AntiAliasingValue);
        // Starts empty and is kept on the panel so its text can be set later, unlike the fixed
        // note below it. That note ends at 426 of the page's 430 units, so another row here needs
        // the others moved.
        panel.QualityDetail = MenuUi.Label(display, "GraphicsQualityDetail", string.Empty, 16f, MenuTheme.TextDim, TextAnchor.UpperLeft);
        MenuUi.Rect(panel.QualityDetail.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, 298f), new Vector2(PageWidth, 72f));
        var note = MenuUi.Label(display, "WindowSizeNote", "\"Game's choice\": up to 300 FPS in play, no vertical sync.", 16f, MenuTheme.TextDim, TextAnchor.UpperLeft);
        MenuUi.Rect(note.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, 376f), new Vector2(PageWidth, 50f));

        var view = panel.Pages[3]!;
        // The limits of the sliders on this page come from GameSettings, so a changed limit there
        // carries over without an edit here.
        panel.UiScale = SliderRow(view, "UiScale", "HUD size", 0f, GameSettings.MinUiScale, GameSettings.MaxUiScale, out panel.UiScaleValue);
        panel.TextSizeButton = ChoiceRow(view, "TextSize", "Text size", 84f, out panel.TextSizeValue);
        panel.FieldOfView = SliderRow(view, "FieldOfView", "Field of view", 148f, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, out panel.FieldOfViewValue);
        // Set after the call because SliderRow has no parameter for it; this is the one slider
        // here that uses it.
        panel.FieldOfView.WholeNumbers = true;
        panel.LookSensitivity = SliderRow(view, "LookSensitivity", "Look sensitivity", 230f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, out panel.SensitivityValue);
        panel.InvertLook = ToggleRow(view, "InvertLook", "Invert vertical look", 318f);

        var controls = panel.Pages[4]!;
        panel.AimModeButton = ChoiceRow(controls, "AimMode", "Aim", 0f, out panel.AimModeValue);
        panel.SprintModeButton = ChoiceRow(controls, "SprintMode", "Sprint", 60f, out panel.SprintModeValue);
        panel.CrouchModeButton = ChoiceRow(controls, "CrouchMode", "Crouch", 120f, out panel.CrouchModeValue);
        panel.StickDeadZone = SliderRow(controls, "StickDeadZone", "Gamepad stick dead zone", 184f, GameSettings.MinDeadZone, GameSettings.MaxDeadZone, out panel.DeadZoneValue);
        // Goes under root, not body, because at 980 wide it is larger than the 900 wide settings
        // panel. It starts hidden, and it has to exist before the button below, whose handler
        // captures it.
        var rebind = BuildControlsPanel(root);
        var change = MenuUi.Button(controls, "ControlsButton", "Change keys and buttons", MenuButtonStyle.Secondary, MenuUi.TopLeft, new Vector2(0f, 282f), new Vector2(470f, 52f), UiIcon.Gear, 20f);
        change.OnClick.AddListener(() => rebind.SetActive(true));

        var access = panel.Pages[5]!;
        panel.CameraShake = ToggleRow(access, "CameraShake", "Camera shake", 0f);
        panel.ScreenFlashes = ToggleRow(access, "ScreenFlashes", "Screen flashes", 60f);
        panel.Captions = ToggleRow(access, "Captions", "Captions for sounds, with their direction", 120f);
        var hint = MenuUi.Label(access, "AccessibilityNote", "Markers, containers and hazards differ in shape as well as colour.", 16f, MenuTheme.TextDim, TextAnchor.UpperLeft);
        MenuUi.Rect(hint.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, 184f), new Vector2(PageWidth, 60f));

        // The difficulty row anchors its label to the left edge and its buttons to the right edge
        // of this node, so the node is given the full page width. The DifficultySettings component
        // ends up on it, and its dialog goes under root.
        var challenge = MenuUi.Node(panel.Pages[0]!, "DifficultyRow");
        MenuUi.Rect(challenge).Place(MenuUi.TopLeft, Vector2.Zero, new Vector2(PageWidth, 44f));
        DifficultyPanelBuilder.Build(challenge, 0f, root);

        var close = MenuUi.Button(body, "CloseSettings", "Done", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(0f, -24f), new Vector2(220f, 56f), UiIcon.Check);
        close.OnClick.AddListener(panel.Close);
        // Needs the page, tab and mark arrays filled, so it comes after the rows. It makes the
        // difficulty page the first one shown.
        panel.ShowPage(0);
        root.SetActive(false);
        return panel;
    }

    /// <summary>A heading and one line per control in force inside the given box (refreshed each time it shows).</summary>
    public static void ControlsList(SceneObject box, float textSize, float rowHeight = 24f)
    {
        // The heading ends at 38 and the rows start at 42. At the default row height the last row
        // ends at 42 + 15 * 24 = 402, and the two columns end at 186 + 186 = 372, so the box
        // should be at least that large.
        var heading = MenuUi.Label(box, "ControlsHeading", "CONTROLS", 18f, MenuTheme.Primary, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(heading.SceneObject).Place(MenuUi.TopLeft, new Vector2(20f, 10f), new Vector2(320f, 28f));
        var view = box.AddComponent<ControlsListView>();
        // Both arrays are filled in step: index i of Actions and of Keys is the same line on
        // screen.
        view.Actions = new Text[ListRows];
        view.Keys = new Text[ListRows];
        for (int i = 0; i < ListRows; i++)
        {
            float y = 42f + (i * rowHeight);
            var action = MenuUi.Label(box, "Action" + i, string.Empty, textSize, MenuTheme.Text, TextAnchor.MiddleLeft, true);
            MenuUi.Rect(action.SceneObject).Place(MenuUi.TopLeft, new Vector2(16f, y), new Vector2(170f, rowHeight));
            var keys = MenuUi.Label(box, "Keys" + i, string.Empty, textSize, MenuTheme.TextDim, TextAnchor.MiddleLeft);
            MenuUi.Rect(keys.SceneObject).Place(MenuUi.TopLeft, new Vector2(186f, y), new Vector2(186f, rowHeight));
            view.Actions[i] = action;
            view.Keys[i] = keys;
        }

        // The labels were created empty, so this first refresh comes once both arrays are full.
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
        // The x positions repeat those of the columns in the loop below (60, 300, 480, 670); move
        // a heading and its column together.
        Head(body, "Action", 60f, 190f);
        Head(body, "Key / mouse", 300f, 170f);
        Head(body, "Alternate", 480f, 170f);
        Head(body, "Gamepad", 670f, 250f);

        var rows = new List<ControlsPanel.Row>();
        // Counts only the rows laid out, not the bindings visited, so a binding that is skipped
        // leaves no gap.
        int line = 0;
        foreach (var binding in Vorn.Game.Session.GameControls.Table.Rows)
        {
            if (!binding.Remappable)
            {
                continue;
            }

            // Rows are 33 apart and 30 high: the first remappable binding sits at 136, the third
            // at 202.
            float y = 136f + (line * 33f);
            line++;
            var label = MenuUi.Label(body, "Label." + binding.Id, binding.Label, 17f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
            MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(60f, y), new Vector2(240f, 30f));
            var row = new ControlsPanel.Row { Id = binding.Id };
            for (int slot = 0; slot < 2; slot++)
            {
                // A for loop has one variable for all its passes, so the click handler needs its
                // own copy. Without it both buttons would pass 2, the value after the loop, to
                // Listen.
                int s = slot;
                string id = binding.Id;
                var button = MenuUi.Button(body, "Bind." + binding.Id + "." + slot, string.Empty, MenuButtonStyle.Secondary, MenuUi.TopLeft, new Vector2(slot == 0 ? 300f : 480f, y), new Vector2(170f, 30f), UiIcon.None, 16f);
                // The button was given an empty caption and so has no label of its own. This one
                // shows "-" at first and is stored under its slot number, the same number its
                // handler passes to Listen.
                var caption = MenuUi.Label(button.SceneObject, "Caption", "-", 16f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
                MenuUi.Rect(caption.SceneObject).Stretch(6f, 0f, 6f, 0f);
                row.Captions[slot] = caption;
                button.OnClick.AddListener(() => panel.Listen(id, s));
            }

            // A binding whose gamepad control can be changed gets one button and a PadCaption.
            // Otherwise its PadText is shown as a plain label and PadCaption is not set here, so
            // code that walks the rows has to allow for that.
            if (binding.PadRemappable)
            {
                string id = binding.Id;
                var padButton = MenuUi.Button(body, "PadBind." + binding.Id, string.Empty, MenuButtonStyle.Secondary, MenuUi.TopLeft, new Vector2(670f, y), new Vector2(250f, 30f), UiIcon.None, 16f);
                row.PadCaption = MenuUi.Label(padButton.SceneObject, "Caption", "-", 16f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
                // Shrinks a long control name to the button's width.
                row.PadCaption.BestFit = true;
                MenuUi.Rect(row.PadCaption.SceneObject).Stretch(6f, 0f, 6f, 0f);
                padButton.OnClick.AddListener(() => panel.ListenPad(id));
            }
            else
            {
                var pad = MenuUi.Label(body, "Pad." + binding.Id, binding.PadText, 16f, MenuTheme.TextDim, TextAnchor.MiddleLeft);
                MenuUi.Rect(pad.SceneObject).Place(MenuUi.TopLeft, new Vector2(670f, y), new Vector2(250f, 30f));
            }
            rows.Add(row);
        }

        // Holds one entry per remappable binding, in table order.
        panel.Rows = rows.ToArray();
        panel.Status = MenuUi.Label(body, "ControlsStatus", string.Empty, 17f, MenuTheme.Accent, TextAnchor.MiddleCenter, true);
        // Placed under the last row, so it moves down as rows are added. With 13 rows it ends at
        // 140 + 429 + 30 = 599, above the buttons that start at 690 - 22 - 52 = 616; a 14th row
        // would push it into them.
        MenuUi.Rect(panel.Status.SceneObject).Place(MenuUi.TopLeft, new Vector2(60f, 136f + (line * 33f) + 4f), new Vector2(860f, 30f));

        var reset = MenuUi.Button(body, "ResetControls", "Reset to defaults", MenuButtonStyle.Secondary, MenuUi.Bottom, new Vector2(-150f, -22f), new Vector2(260f, 52f), UiIcon.Retry, 20f);
        reset.OnClick.AddListener(panel.ResetToDefaults);
        var done = MenuUi.Button(body, "CloseControls", "Done", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(150f, -22f), new Vector2(260f, 52f), UiIcon.Check, 20f);
        // Hides only this dialog; the settings panel it was opened from stays as it was.
        done.OnClick.AddListener(() => root.SetActive(false));

        // While a slot waits: a veil over the panel with the prompt; its own button clears the slot.
        var veil = MenuUi.Box(body, "ListenOverlay", MenuTheme.Scrim, MenuTheme.Radius);
        // Takes the pointer while the veil is shown, so the row buttons under it cannot start
        // another wait.
        veil.RaycastTarget = true;
        MenuUi.Rect(veil.SceneObject).Stretch();
        panel.ListenOverlay = veil.SceneObject;
        panel.ListenPrompt = MenuUi.Label(veil.SceneObject, "ListenPrompt", string.Empty, 30f, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(panel.ListenPrompt.SceneObject).Place(MenuUi.Center, new Vector2(0f, -40f), new Vector2(800f, 200f));
        // A child of the veil, so it appears and disappears with it.
        var clear = MenuUi.Button(veil.SceneObject, "ClearBinding", "Leave empty", MenuButtonStyle.Secondary, MenuUi.Center, new Vector2(0f, 110f), new Vector2(240f, 50f), UiIcon.Close, 20f);
        clear.OnClick.AddListener(panel.ClearSlot);
        // Hidden until a slot waits; the panel holds the object in ListenOverlay to show it again.
        veil.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Lays one column heading at a fixed height: it ends at 104 + 26 = 130, just above the first
    /// row at 136. The object name keeps the text as given, while the shown text is upper case
    /// independent of the system language.
    /// </summary>
    private static void Head(SceneObject body, string text, float x, float width)
    {
        var h = MenuUi.Label(body, "Head." + text, text.ToUpperInvariant(), 15f, MenuTheme.Primary, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(h.SceneObject).Place(MenuUi.TopLeft, new Vector2(x, 104f), new Vector2(width, 26f));
    }

    /// <summary>
    /// Builds a caption, a value text on the right and a track below them, and puts the Slider
    /// component on the track. Only the range is set; the current value and the text in value are
    /// left to the caller's panel.
    /// </summary>
    private static Slider SliderRow(SceneObject parent, string name, string caption, float y, float min, float max, out Text value)
    {
        var label = MenuUi.Label(parent, name + "Label", caption, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(PageWidth - 160f, 30f));
        value = MenuUi.Label(parent, name + "Value", string.Empty, 22f, MenuTheme.Primary, TextAnchor.MiddleRight, true);
        MenuUi.Rect(value.SceneObject).Place(MenuUi.TopRight, new Vector2(0f, y), new Vector2(150f, 30f));

        var track = MenuUi.Box(parent, name, MenuTheme.PanelRaised, 9f);
        track.RaycastTarget = true;
        track.OutlineWidth = 1.5f;
        track.OutlineColor = MenuTheme.PanelEdge;
        var tr = MenuUi.Rect(track.SceneObject);
        // Anchored by hand because Place gives a fixed size, while the track has to span its
        // parent. The horizontal anchors 0 and 1 with a width delta of 0 give the full width;
        // vertical anchor 0 is the top edge. For y = 82 the track runs from 118 to 136.
        tr.AnchorMin = new Vector2(0f, 0f);
        tr.AnchorMax = new Vector2(1f, 0f);
        tr.Pivot = new Vector2(0.5f, 0f);
        tr.AnchoredPosition = new Vector2(0f, y + 36f);
        tr.SizeDelta = new Vector2(0f, 18f);
        var fill = MenuUi.Box(track.SceneObject, "Fill", MenuTheme.Primary, 7f);
        MenuUi.Rect(fill.SceneObject).Stretch(2f, 2f, 2f, 2f);
        var knob = MenuUi.Box(track.SceneObject, "Handle", MenuTheme.Text, 14f);
        var kr = MenuUi.Rect(knob.SceneObject);
        // The knob hangs on the middle of the track's left end. Being 28 across with a corner
        // radius of 14 it is round, and it stands 5 units out above and below the 18 high track.
        kr.AnchorMin = new Vector2(0f, 0.5f);
        kr.AnchorMax = new Vector2(0f, 0.5f);
        kr.Pivot = new Vector2(0.5f, 0.5f);
        kr.SizeDelta = new Vector2(28f, 28f);

        var slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Fill = fill;
        // Takes the knob's rectangle, not its image, since it is the position that has to follow
        // the value; the image serves as TargetGraphic.
        slider.Handle = kr;
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>A caption and a button that steps through choices (the button's caption names the one in force).</summary>
    private static Button ChoiceRow(SceneObject parent, string name, string caption, float y, out Text value)
    {
        var label = MenuUi.Label(parent, name + "Label", caption, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        // Leaves 510 units for the caption and 270 for the button, so 20 stay free between them on
        // an 800 wide page.
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(PageWidth - 290f, 46f));
        var button = MenuUi.Button(parent, name, string.Empty, MenuButtonStyle.Secondary, MenuUi.TopRight, new Vector2(0f, y), new Vector2(270f, 46f));
        value = MenuUi.Label(button.SceneObject, "Caption", string.Empty, 20f, MenuTheme.SecondaryText, TextAnchor.MiddleCenter, true);
        value.BestFit = true;
        MenuUi.Rect(value.SceneObject).Stretch(10f, 0f, 10f, 0f);
        return button;
    }

    /// <summary>
    /// Builds a caption and a 72 by 40 box on the right that carries the Toggle. The box itself
    /// takes the clicks, so its RaycastTarget is turned on; the fill and the check mark inside
    /// leave theirs off, as MenuUi.Box makes them.
    /// </summary>
    private static Toggle ToggleRow(SceneObject parent, string name, string caption, float y)
    {
        var label = MenuUi.Label(parent, name + "Label", caption, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(0f, y), new Vector2(PageWidth - 100f, 44f));
        var box = MenuUi.Box(parent, name, MenuTheme.PanelRaised, 8f);
        box.RaycastTarget = true;
        box.OutlineWidth = 2f;
        box.OutlineColor = MenuTheme.PanelEdge;
        MenuUi.Rect(box.SceneObject).Place(MenuUi.TopRight, new Vector2(0f, y), new Vector2(72f, 40f));
        // Not placed, since a new node already fills its parent: the fill covers the whole box,
        // and the check mark is made after it.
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
