using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Content.MenuKit;
using Vorn.Game.Content.Menus;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using static Vorn.Game.Content.Widgets.HudKit;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The gameplay HUD and its panels: health, ammunition, crosshair, objective, timer, mini-map
/// corner, pause button, on-screen controls per rig, and the description, pause, help, exit,
/// loading and end-of-level panels. Buttons are bound to the gameplay controller.
/// </summary>
public sealed class GameplayHud
{
    /// <summary>
    /// These fields hold null until Build has filled them, despite their non-null types. Get a HUD
    /// from Build: on a bare new GameplayHud(), Resume would throw at SettingsHolder.
    /// </summary>
    public SceneObject Canvas = null!;
    /// <summary>
    /// RobotUI starts visible and ElephantUI starts hidden, so the scene opens on the robot's
    /// panel. GameplayForms hands both to the form switcher.
    /// </summary>
    public SceneObject RobotUI = null!;
    public SceneObject ElephantUI = null!;

    /// <summary>What both forms show (health, radar); it is not inside either form's panel.</summary>
    public SceneObject SharedHud = null!;

    /// <summary>The elephant's gun reticle (hidden with the switch in levels without it).</summary>
    public SceneObject ElephantCrosshair = null!;

    /// <summary>A dot at the middle of the view, shown while the elephant's guns cannot reach what it is on.</summary>
    public SceneObject ElephantViewMark = null!;
    /// <summary>
    /// ToElephant sits inside RobotUI and ToRobot inside ElephantUI, so hiding a form's panel also
    /// hides its switch button.
    /// </summary>
    public SceneObject ToElephant = null!;
    public SceneObject ToRobot = null!;
    public SceneObject NormalAttackBtn = null!;
    public SceneObject SpecialAttackBtn = null!;
    public SceneObject EleFireBtn = null!;

    /// <summary>Captions of the sounds that tell something, with their direction (when the player switched them on).</summary>
    public CaptionBoard Captions = null!;

    /// <summary>Red edges, hit marker and hurt sound.</summary>
    public HitFeedback HitFeedback = null!;

    /// <summary>Runs the elephant's HUD actions.</summary>
    public UIController UiController = null!;

    /// <summary>The form switcher the switch buttons call (set once the scene has built it).</summary>
    public TransformManager? Forms;
    public CanvasGroup FreeGroup = null!;
    public CanvasGroup AimGroup = null!;
    public SceneObject Crosshair = null!;
    public Image CrosshairImage = null!;
    public Image HealthFill = null!;
    public Text Bullets = null!;
    public MiniMap MiniMap = null!;

    /// <summary>The objective's marker over the view (with its distance; at the screen's edge when off screen).</summary>
    public ScreenMarker ObjectiveMarker = null!;

    /// <summary>The edge-of-screen warnings of enemies coming from out of view.</summary>
    public ThreatMarkers Threats = null!;

    /// <summary>The boss's name, health, phase and what it is doing, while a boss fight is on.</summary>
    public BossHealthBar BossBar = null!;
    public SceneObject ControlsRoot = null!;
    public Game_Dialogues Dialogues = new();
    public SceneObject DescriptionPanel = null!;

    /// <summary>Fades the objective panel out once it has been read and back in when the objective changes.</summary>
    public ObjectivePanelFade? ObjectivePanel;
    public Text DescriptionText = null!;
    public Text DescriptionTitle = null!;
    public SceneObject SettingsHolder = null!;

    /// <summary>The countdown of an objective's own deadline, under the level clock (hidden unless one runs).</summary>
    public SceneObject DeadlineChip = null!;

    /// <summary>The aiming view's line of keys under the top chips.</summary>
    public SceneObject AimHint = null!;
    public Image DeadlineBox = null!;
    public Text DeadlineText = null!;

    /// <summary>The full-screen black fade over the gameplay view; it never takes touches or clicks.</summary>
    public UIFader Fader = null!;

    /// <summary>Holds level messages (the training panel) below the dialogs.</summary>
    public SceneObject MessageLayer = null!;

    /// <summary>Builds everything under a new canvas; <paramref name="controller"/> receives the button calls.</summary>
    public static GameplayHud Build(Vorn_GameController controller)
    {
        var hud = new GameplayHud();
        var canvas = new SceneObject(controller.Loop, "GameplayCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 10;
        canvas.AddComponent<UIRect>().Stretch();
        hud.Canvas = canvas;

        hud.BuildRobotHud(canvas);
        hud.BuildElephantHud(canvas);
        hud.BuildSharedHud(canvas);
        hud.BuildObjective(canvas);
        canvas.AddComponent<TopChipColumn>().Chips = [hud.Dialogues.Timer!.Rect(), hud.DeadlineChip.Rect(), hud.BossBar.Panel!.Rect()];
        hud.BuildHitFeedback(canvas);
        hud.BuildCaptions(canvas);
        hud.ControlsRoot = Filling(canvas, "OnScreenControls");

        // The touch stick and buttons stay out of the view on a desktop until the screen is touched.
        hud.ControlsRoot.AddComponent<TouchControlsReveal>().AlwaysShown = Device.Platform == RuntimePlatform.Android;
        // Level messages go under this node, so they draw beneath the briefing, pause and end panels.
        hud.MessageLayer = Filling(canvas, "MessageLayer");
        hud.BuildFader(canvas);

        var pauseButton = Button(canvas, "PauseButton", string.Empty, TopRight, new Vector2(-216, 20), new Vector2(56, 56), () => hud.Pause(controller), icon: Sprite.Of(UiIcon.Pause)).SceneObject;
        pauseButton.Rect().Pivot = TopRight;
        KeepClear(pauseButton);

        hud.BuildDescription(canvas, controller);
        hud.BuildPause(canvas, controller);
        hud.BuildHelp(canvas);
        hud.BuildExit(canvas, controller);
        hud.BuildEndPanels(canvas, controller);
        hud.BuildLoading(canvas);

        // The HUD's own parts grow and shrink with the player's HUD size; the dialogs keep fitting the window.
        foreach (string part in (string[])["RobotUI", "ElephantUI", "SharedHud", "Objective", "Timer", "DeadlineTimer", "OnScreenControls", "MessageLayer", "PauseButton", "Captions"])
        {
            if (canvas.Transform.Find(part)?.SceneObject.GetComponent<UIRect>() is { } rect)
            {
                rect.FollowsUiScale = true;
            }
        }

        return hud;
    }

    /// <summary>Shows the pause menu and freezes the game (pause button and Escape).</summary>
    public void Pause(Vorn_GameController controller)
    {
        // Three cases leave the game as it is: the menu is not built, it is already open, or a
        // level-end panel is up. The second keeps a repeated press from calling PauseGame twice,
        // the third keeps the pause menu off a finished run.
        if (Dialogues.PauseMenu == null || Dialogues.PauseMenu.ActiveSelf || AnyEndPanel())
        {
            return;
        }

        // The menu's active flag doubles as the paused state that the check above reads, so show
        // the menu and call PauseGame together.
        Dialogues.PauseMenu.SetActive(true);
        controller.PauseGame();
    }

    /// <summary>Closes the pause menu and lets time run again.</summary>
    public void Resume(Vorn_GameController controller)
    {
        // Help, exit and settings open on top of the pause menu and can still be up when play
        // resumes through another route than the Resume button. All of them are closed, so none is
        // left over a running game.
        Dialogues.PauseMenu?.SetActive(false);
        Dialogues.HelpScreen?.SetActive(false);
        Dialogues.GameExit?.SetActive(false);
        SettingsHolder.SetActive(false);
        controller.ResumeGame();
    }

    /// <summary>Whether a level-end panel is on screen (the game is over for this run).</summary>
    public bool AnyEndPanel() =>
        (Dialogues.LevelComplete?.ActiveSelf ?? false) || (Dialogues.FinalComplete?.ActiveSelf ?? false) || (Dialogues.LevelFailed?.ActiveSelf ?? false);

    /// <summary>A training panel above the controls holding one hidden label per message.</summary>
    public SceneObject[] BuildTutorialPanel(IReadOnlyList<string> messages, out SceneObject panel)
    {
        // Top left, under the health and ammunition: clear of the robot in the middle of the free
        // view and of the robot framed left of the middle in the aiming view (its head and gun arm
        // are lower), of the crosshair, and of the touch stick at the bottom.
        panel = Placed(MessageLayer, "TrainingPanel", TopLeft, new Vector2(20, 124), new Vector2(400, 112), active: false);
        KeepClear(panel);
        Box(panel, Chip, 16f, 2f, Accent.WithAlpha(0.6f));
        Label(panel, "TrainingCaption", "TRAINING", TopCenter, new Vector2(0, 8), new Vector2(360, 22), 16, Accent, bold: true);
        var items = new SceneObject[messages.Count];
        for (int i = 0; i < messages.Count; i++)
        {
            var label = Label(panel, "Message " + (i + 1), messages[i], TopCenter, new Vector2(0, 32), new Vector2(372, 72), 19, Ink);
            label.SceneObject.SetActive(false);
            items[i] = label.SceneObject;
        }

        return items;
    }

    /// <summary>A black panel over the whole screen, transparent until a mission object fades it in.</summary>
    private void BuildFader(SceneObject canvas)
    {
        var fade = Filling(canvas, "ScreenFader");
        var black = Box(fade, Color.FromBytes(0, 0, 0));
        black.RaycastTarget = false;
        var group = fade.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        Fader = fade.AddComponent<UIFader>();
        Fader.uiElement = group;
        Fader.Veil = black;
    }

    private void BuildRobotHud(SceneObject canvas)
    {
        RobotUI = Filling(canvas, "RobotUI");

        var free = Filling(RobotUI, "FreeHud");
        FreeGroup = free.AddComponent<CanvasGroup>();
        var aim = Filling(RobotUI, "AimHud");
        AimGroup = aim.AddComponent<CanvasGroup>();
        AimGroup.Alpha = 0f;
        AimGroup.Interactable = false;
        AimGroup.BlocksRaycasts = false;

        // Ammunition, under the shared health chip.
        var ammo = Placed(RobotUI, "Ammo", TopLeft, new Vector2(20, 66), new Vector2(300, 46));
        Box(ammo, Chip, 14f);
        KeepClear(ammo);
        Icon(ammo, "AmmoIcon", Sprite.Of(UiIcon.Bullet), TopLeft, new Vector2(14, 8), 28, Accent);
        Bullets = Label(ammo, "AmmoText", "0", TopLeft, new Vector2(52, 6), new Vector2(230, 32), 26, Ink, TextAnchor.MiddleLeft, bold: true);
        var warning = ammo.AddComponent<AmmoWarning>();
        warning.Count = Bullets;
        warning.Warning = Label(ammo, "AmmoWarning", string.Empty, TopLeft, new Vector2(120, 6), new Vector2(175, 32), 17, AmmoWarning.Low, TextAnchor.MiddleLeft, bold: true);
        warning.Warning.BestFit = true;
        warning.Warning.SceneObject.SetActive(false);

        // The switch to the elephant, above the touch buttons.
        ToElephant = Button(RobotUI, "ToElephant", "ELEPHANT", BottomRight, new Vector2(-40, -272), new Vector2(190, 56), () => Forms?.DoTransform(), icon: Sprite.Of(UiIcon.Retry)).SceneObject;
        ToElephant.Rect().Pivot = BottomRight;
        Hint(ToElephant, "Transform");
        KeepClear(ToElephant);

        // Crosshair in the aiming view.
        Crosshair = Placed(aim, "Crosshair", Center, Vector2.Zero, new Vector2(44, 44));
        CrosshairImage = Crosshair.AddComponent<Image>();
        CrosshairImage.Sprite = Sprite.Crosshair;
        CrosshairImage.Color = Color.White;
        CrosshairImage.RaycastTarget = false;
        // At the bottom, under the view's middle: up top it stood under the clock, a deadline or a
        // boss's bar, and pushed below them it covered a big enemy's chest.
        var hint = Placed(aim, "AimHint", BottomCenter, new Vector2(0, -40), new Vector2(420, 30));
        AimHint = hint;
        Box(hint, Chip, 10f);
        Label(hint, "AimHintText", "Right mouse / Z: leave aim     Left mouse: fire", Center, Vector2.Zero, new Vector2(410, 26), 16, Ink);
        KeepClear(hint);

    }

    /// <summary>The red edges of a blow taken, the marker of a hit dealt, and the hurt sound.</summary>
    private void BuildHitFeedback(SceneObject canvas)
    {
        // The component lives on the canvas rather than in a form's panel, so it keeps running
        // whichever form is shown.
        var feedback = canvas.AddComponent<HitFeedback>();
        feedback.EdgeFlash = EdgeFlash(canvas);
        // The marker is attached to the robot's crosshair, so Crosshair must already be set here.
        feedback.HitMarker = HitMarker(Crosshair);
        feedback.HurtSound = HurtSound(canvas);
        HitFeedback = feedback;
    }

    /// <summary>What both forms show: the health of the shared pool, top left, and the radar, top right.</summary>
    /// <summary>Sound captions: three lines on dark chips above the bottom of the view, each in the lowest free line.</summary>
    private void BuildCaptions(SceneObject canvas)
    {
        // Low in the middle of the view, as subtitles sit; the first line is the lowest.
        var holder = Placed(canvas, "Captions", BottomCenter, new Vector2(0, -112), new Vector2(620, 3 * 40));
        var board = holder.AddComponent<CaptionBoard>();
        board.Rows = new SceneObject?[3];
        board.Lines = new Text?[3];
        for (int i = 0; i < 3; i++)
        {
            var row = Placed(holder, "Caption " + (i + 1), BottomCenter, new Vector2(0, -i * 40), new Vector2(620, 36));
            Box(row, Chip.WithAlpha(0.85f), 10f);
            board.Lines[i] = Label(row, "CaptionText", string.Empty, Center, Vector2.Zero, new Vector2(600, 32), 19, Ink, bold: true);
            board.Rows[i] = row;
        }

        Captions = board;
    }

    private void BuildSharedHud(SceneObject canvas)
    {
        SharedHud = Filling(canvas, "SharedHud");
        var status = Placed(SharedHud, "Status", TopLeft, new Vector2(20, 20), new Vector2(300, 46));
        Box(status, Chip, 14f);
        KeepClear(status);
        Icon(status, "HeartIcon", Sprite.Heart, TopLeft, new Vector2(14, 9), 28, Color.FromBytes(240, 80, 80));
        var barBack = Placed(status, "HealthBack", TopLeft, new Vector2(52, 13), new Vector2(230, 20));
        Box(barBack, Color.FromBytes(40, 44, 52), 8f);
        var fill = Filling(barBack, "HealthFill");
        HealthFill = Box(fill, Color.FromBytes(90, 210, 110), 8f);
        HealthFill.FillMethod = FillMethod.Horizontal;
        HealthFill.FillAmount = 1f;

        // The radar in the top-right corner; it centres on whichever form is in play.
        MiniMap = SharedHud.AddComponent<MiniMap>();
        MiniMap.Corner = MiniMapCorner.TopRight;
        MiniMap.Diameter = 180f;
        MiniMap.Margin = 20f;
        MiniMap.Range = 60f;
        SharedHud.AddComponent<ScreenKeepOut>().MiniMap = MiniMap;

        // The objective's marker over the view, pointed at what the objective is about.
        var marker = Filling(SharedHud, "ObjectiveMarker");
        ObjectiveMarker = marker.AddComponent<ScreenMarker>();
        ObjectiveMarker.Color = Accent;
        ObjectiveMarker.Icon = UiIcon.Flag;
        ObjectiveMarker.TopMargin = 150f; // below the health, objective and clock chips
        ObjectiveMarker.FadeNear = Crosshair.Rect(); // out of the way of the aim, over an enemy the player aims at
        ObjectiveMarker.Priority = 1; // warnings of enemies out of view make way for it at the edge
        marker.AddComponent<ObjectivePointer>().Marker = ObjectiveMarker;

        // Enemies coming from out of view: red markers at the screen's edge.
        Threats = ThreatMarkers.Build(SharedHud);

        // The boss's bar under the objective and timer.
        BossBar = BossHealthBar.Build(SharedHud);
    }

    /// <summary>
    /// The elephant's panel: the gun reticle, the attack, stomp and gun buttons where the robot's
    /// touch buttons sit, and the switch back to the robot.
    /// </summary>
    private void BuildElephantHud(SceneObject canvas)
    {
        ElephantUI = Filling(canvas, "ElephantUI", active: false);
        UiController = canvas.AddComponent<UIController>();

        ElephantCrosshair = Placed(ElephantUI, "GunReticle", Center, Vector2.Zero, new Vector2(56, 56));
        var reticle = ElephantCrosshair.AddComponent<Image>();
        reticle.Sprite = Sprite.Crosshair;
        reticle.Color = Accent.WithAlpha(0.85f);
        reticle.RaycastTarget = false;

        // Where the view points, while the guns cannot turn that far: firing turns the animal to it.
        ElephantViewMark = Placed(ElephantUI, "ViewMark", Center, Vector2.Zero, new Vector2(14, 14), active: false);
        Box(ElephantViewMark, Color.White.WithAlpha(0.8f), 7f, 2f, Color.FromBytes(10, 12, 18, 200));

        var badge = Placed(ElephantUI, "FormBadge", TopLeft, new Vector2(20, 72), new Vector2(300, 40));
        Box(badge, Chip, 12f);
        KeepClear(badge);
        Label(badge, "FormText", "ELEPHANT  -  mouse aims the guns", Center, Vector2.Zero, new Vector2(290, 34), 19, Accent, bold: true);

        var size = new Vector2(170, 62);
        NormalAttackBtn = Button(ElephantUI, "NormalAttackBtn", "ATTACK", BottomRight, new Vector2(-40, -40), size, () => UiController.OnButtonClick(UIController.NormalAttackAction), primary: true, icon: Sprite.Of(UiIcon.Star)).SceneObject;
        NormalAttackBtn.Rect().Pivot = BottomRight;
        SpecialAttackBtn = Button(ElephantUI, "SpecialAttackBtn", "STOMP", BottomRight, new Vector2(-40, -116), size, () => UiController.OnButtonClick(UIController.SpecialAttackAction), icon: Sprite.Of(UiIcon.ArrowDown)).SceneObject;
        SpecialAttackBtn.Rect().Pivot = BottomRight;
        EleFireBtn = Button(ElephantUI, "EleFireBtn", "GUNS", BottomRight, new Vector2(-40, -192), size, () => UiController.OnButtonClick(UIController.FireAction), icon: Sprite.Of(UiIcon.Bullet)).SceneObject;
        EleFireBtn.Rect().Pivot = BottomRight;
        ToRobot = Button(ElephantUI, "ToRobot", "ROBOT", BottomRight, new Vector2(-40, -280), new Vector2(190, 56), () => Forms?.DoTransform(), icon: Sprite.Of(UiIcon.Retry)).SceneObject;
        ToRobot.Rect().Pivot = BottomRight;
        Hint(NormalAttackBtn, "Attack");
        Hint(SpecialAttackBtn, "Special");
        Hint(EleFireBtn, "Fire");
        Hint(ToRobot, "Transform");
        foreach (var button in (SceneObject[])[NormalAttackBtn, SpecialAttackBtn, EleFireBtn, ToRobot])
        {
            KeepClear(button);
        }
    }

    /// <summary>Objective and threat markers held at the screen's edge stay clear of this part of the HUD.</summary>
    private static void KeepClear(SceneObject part) => part.AddComponent<ScreenKeepOut>();

    /// <summary>A small chip on a button's corner naming the key bound to its action.</summary>
    private static void Hint(SceneObject button, string action)
    {
        // The chip is a child of its button, so it moves and hides with it.
        var chip = Placed(button, "KeyHint", TopRight, new Vector2(-6, -10), new Vector2(40, 18));
        chip.Rect().Pivot = TopRight;
        Box(chip, Color.FromBytes(10, 12, 18, 200), 6f);
        var hint = chip.AddComponent<Vorn.Game.Menus.BindingHint>();
        hint.Action = action;
        // Left empty here: BindingHint gets the action name and this label, and puts the text in.
        // The name must match an action that the bindings know.
        hint.Label = Label(chip, "KeyHintText", string.Empty, Center, Vector2.Zero, new Vector2(40, 18), 12, Accent, bold: true);
    }

    private void BuildObjective(SceneObject canvas)
    {
        var box = Placed(canvas, "Objective", TopCenter, new Vector2(0, 20), new Vector2(560, 78));
        Box(box, Chip, 14f, 0);
        KeepClear(box); // while it shows; read, it fades and the top is free again
        Icon(box, "FlagIcon", Sprite.Of(UiIcon.Flag), TopLeft, new Vector2(16, 14), 24, Accent);
        Label(box, "ObjectiveCaption", "OBJECTIVE", TopLeft, new Vector2(50, 10), new Vector2(200, 24), 16, Accent, TextAnchor.MiddleLeft, bold: true);
        Dialogues.InstructionText = Label(box, "InstructionText", string.Empty, TopLeft, new Vector2(50, 34), new Vector2(496, 38), 22, Ink, TextAnchor.MiddleLeft);
        Dialogues.InstructionText.BestFit = true; // a long instruction shrinks rather than running over the caption
        ObjectivePanel = box.AddComponent<ObjectivePanelFade>();
        ObjectivePanel.Instruction = Dialogues.InstructionText;

        var timer = Placed(canvas, "Timer", TopCenter, new Vector2(0, 106), new Vector2(150, 46));
        Box(timer, Chip, 12f);
        Icon(timer, "ClockIcon", Sprite.Clock, new Vector2(0, 0.5f), new Vector2(14, 0), 24, Ink);
        Dialogues.Timer = timer;
        Dialogues.Timer_txt = Label(timer, "TimerText", "00:00", Center, new Vector2(22, 0), new Vector2(96, 40), 28, Ink, bold: true);
        KeepClear(timer);

        // An objective's own deadline (the hurt technician of level 13), counting down under the
        // level clock while that objective runs.
        DeadlineChip = Placed(canvas, "DeadlineTimer", TopCenter, new Vector2(0, 158), new Vector2(230, 46), active: false);
        DeadlineBox = Box(DeadlineChip, Color.FromBytes(120, 30, 24, 220), 12f, 2f, Color.FromBytes(255, 110, 80, 230));
        // Each placed by its own side's middle (the anchor is its pivot): icon and caption from the
        // left, the time from the right, all on the chip's middle line.
        Icon(DeadlineChip, "DeadlineIcon", Sprite.Clock, new Vector2(0, 0.5f), new Vector2(14, 0), 24, Color.FromBytes(255, 200, 170));
        Label(DeadlineChip, "DeadlineCaption", "DEADLINE", new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(90, 22), 15, Color.FromBytes(255, 200, 170), TextAnchor.MiddleLeft, bold: true);
        DeadlineText = Label(DeadlineChip, "DeadlineText", "0:00", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(76, 40), 28, Ink, TextAnchor.MiddleRight, bold: true);
        KeepClear(DeadlineChip);
    }

    private void BuildDescription(SceneObject canvas, Vorn_GameController controller)
    {
        DescriptionPanel = Dialog(canvas, "DescriptionPanel", new Vector2(640, 360), out var card);
        if (ObjectivePanel != null)
        {
            ObjectivePanel.Briefing = DescriptionPanel; // the objective's reading time starts when the briefing is closed
        }

        DescriptionTitle = Label(card, "Title", "MISSION", TopCenter, new Vector2(0, 26), new Vector2(580, 44), 34, Accent, bold: true);
        DescriptionTitle.BestFit = true; // a long level name shrinks to one line rather than running into the text
        DescriptionText = Label(card, "Description", string.Empty, TopCenter, new Vector2(0, 86), new Vector2(560, 170), 22, Ink, TextAnchor.UpperCenter);
        Button(card, "OkButton", "OK", BottomCenter, new Vector2(0, -28), new Vector2(200, 58), controller.OkPresssed, primary: true)
            .SceneObject.Rect().Pivot = BottomCenter;
    }

    private void BuildPause(SceneObject canvas, Vorn_GameController controller)
    {
        var pause = Dialog(canvas, "PauseMenu", new Vector2(420, 470), out var card);
        Dialogues.PauseMenu = pause;
        Label(card, "Title", "PAUSED", TopCenter, new Vector2(0, 24), new Vector2(360, 48), 36, Accent, bold: true);
        // Rows are 70 apart, 56 for the button and 14 for the gap. The last one ends at 376 + 56 =
        // 432 in a card 470 high, so a sixth row needs a taller card.
        var size = new Vector2(300, 56);
        Button(card, "ResumeButton", "Resume", TopCenter, new Vector2(0, 96), size, () => Resume(controller), primary: true, icon: Sprite.Of(UiIcon.Play));
        Button(card, "RetryButton", "Restart level", TopCenter, new Vector2(0, 166), size, controller.RetryLevel, icon: Sprite.Of(UiIcon.Retry));
        Button(card, "SettingsButton", "Settings", TopCenter, new Vector2(0, 236), size, () => SettingsHolder.SetActive(true), icon: Sprite.Of(UiIcon.Gear));
        // HelpScreen and GameExit are built after this menu. The lambdas read them only on a
        // click, when Build has long set them.
        Button(card, "HelpButton", "How to play", TopCenter, new Vector2(0, 306), size, () => Dialogues.HelpScreen!.SetActive(true), icon: Sprite.Of(UiIcon.Menu));
        Button(card, "MenuButton", "Main menu", TopCenter, new Vector2(0, 376), size, () => Dialogues.GameExit!.SetActive(true), icon: Sprite.Of(UiIcon.Home));

        SettingsHolder = SettingsPanelBuilder.Build(canvas, "Settings").SceneObject;
        // Build leaves the panel to be hidden here; the Settings button shows it over the pause
        // menu, which stays open underneath.
        SettingsHolder.SetActive(false);
    }

    private void BuildHelp(SceneObject canvas)
    {
        var help = Dialog(canvas, "HelpScreen", new Vector2(720, 580), out var card);
        Dialogues.HelpScreen = help;
        Label(card, "Title", "HOW TO PLAY", TopCenter, new Vector2(0, 20), new Vector2(600, 44), 32, Accent, bold: true);

        // The controls in force, from the action table (a rebinding shows here at once).
        var view = card.AddComponent<Vorn.Game.Menus.ControlsListView>();
        // The row count comes from the settings panel's builder, so both lists grow together. Rows
        // are 23 apart from 74: with 15, the last ends at 396 + 22 = 418, above the hint at 428. A
        // sixteenth would end at 441 and run into it.
        int rows = SettingsPanelBuilder.ListRows;
        view.Actions = new Text[rows];
        view.Keys = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = 74 + (i * 23);
            view.Actions[i] = Label(card, "Action" + i, string.Empty, TopLeft, new Vector2(50, y), new Vector2(250, 22), 17, Ink, TextAnchor.MiddleLeft, bold: true);
            view.Keys[i] = Label(card, "Keys" + i, string.Empty, TopLeft, new Vector2(300, y), new Vector2(380, 22), 17, Muted, TextAnchor.MiddleLeft);
        }

        // Has to follow the loop, since it fills the labels that the loop has just stored in the
        // two arrays.
        view.Refresh();
        Label(card, "Hint0", "Follow the golden beacons to finish objectives.", TopLeft, new Vector2(50, 428), new Vector2(620, 26), 18, Muted, TextAnchor.MiddleLeft);
        Label(card, "Hint1", "Fire and live fences drain your health. The elephant steers like a tank.", TopLeft, new Vector2(50, 454), new Vector2(620, 26), 18, Muted, TextAnchor.MiddleLeft);

        // Hides only the help screen, so the player is back in the pause menu with the game still
        // paused.
        Button(card, "BackButton", "Back", BottomCenter, new Vector2(0, -24), new Vector2(200, 54), () => help.SetActive(false), primary: true)
            .SceneObject.Rect().Pivot = BottomCenter;
    }

    private void BuildExit(SceneObject canvas, Vorn_GameController controller)
    {
        var exit = Dialog(canvas, "GameExit", new Vector2(520, 250), out var card);
        Dialogues.GameExit = exit;
        Label(card, "Title", "Leave the mission?", TopCenter, new Vector2(0, 30), new Vector2(460, 44), 30, Ink, bold: true);
        Label(card, "Hint", "Progress in this level is lost.", TopCenter, new Vector2(0, 80), new Vector2(460, 30), 20, Muted);
        Button(card, "YesButton", "Leave", BottomCenter, new Vector2(-110, -28), new Vector2(180, 56), controller.MainMenu, primary: true).SceneObject.Rect().Pivot = BottomCenter;
        // Staying closes only this question; the pause menu beneath it remains, and time does not
        // run again until Resume.
        Button(card, "NoButton", "Stay", BottomCenter, new Vector2(110, -28), new Vector2(180, 56), () => exit.SetActive(false)).SceneObject.Rect().Pivot = BottomCenter;
    }

    private void BuildEndPanels(SceneObject canvas, Vorn_GameController controller)
    {
        // The won level: its stars, its figures, what it bettered, the coins and what comes next.
        var complete = Dialog(canvas, "LevelComplete", new Vector2(640, 450), out var card);
        Dialogues.LevelComplete = complete;
        LevelFigures.Build(complete, card, 18, 64, 150, 600);
        Label(card, "Title", "LEVEL COMPLETE", TopCenter, new Vector2(0, 92), new Vector2(560, 48), 38, Accent, bold: true);
        var hint = Label(card, "Hint", string.Empty, TopCenter, new Vector2(0, 286), new Vector2(580, 30), 20, Muted);
        var next = EndButtons(card, controller, next: true);
        var nextRule = complete.AddComponent<NextLevelButton>();
        nextRule.Next = next;
        nextRule.Hint = hint;
        nextRule.Coins = Label(card, "Coins", string.Empty, TopCenter, new Vector2(0, 250), new Vector2(580, 32), 24, Accent, bold: true);

        // The finale after the last level: a larger card with the trophy, the last level's stars and figures, and the coins won.
        var final = Dialog(canvas, "FinalComplete", new Vector2(700, 560), out card);
        Dialogues.FinalComplete = final;
        Icon(card, "StarLeft", Sprite.Star, TopCenter, new Vector2(-96, 40), 60, Accent).SceneObject.Rect().Pivot = TopCenter;
        Icon(card, "Trophy", Sprite.Trophy, TopCenter, new Vector2(0, 22), 92, Accent).SceneObject.Rect().Pivot = TopCenter;
        Icon(card, "StarRight", Sprite.Star, TopCenter, new Vector2(96, 40), 60, Accent).SceneObject.Rect().Pivot = TopCenter;
        Label(card, "Title", "ALL LEVELS COMPLETE", TopCenter, new Vector2(0, 126), new Vector2(640, 52), 40, Accent, bold: true);
        Label(card, "Hint", "The district is safe. Every mission flown - well done, pilot.", TopCenter, new Vector2(0, 182), new Vector2(640, 30), 21, Ink);
        LevelFigures.Build(final, card, 222, 44, 282, 640);
        var finale = final.AddComponent<NextLevelButton>();
        finale.Coins = Label(card, "Coins", string.Empty, TopCenter, new Vector2(0, 380), new Vector2(640, 32), 24, Accent, bold: true);
        EndButtons(card, controller, next: false);

        // Title, the reason, the buttons: sized to them, without a gap.
        var failed = Dialog(canvas, "LevelFailed", new Vector2(560, 320), out card);
        Dialogues.LevelFailed = failed;
        Label(card, "Title", "MISSION FAILED", TopCenter, new Vector2(0, 26), new Vector2(500, 48), 38, Color.FromBytes(240, 90, 80), bold: true);
        var reason = Placed(card, "Reason", TopCenter, new Vector2(0, 90), new Vector2(480, 120), active: false);
        reason.Rect().Pivot = TopCenter;
        Box(reason, Color.FromBytes(40, 30, 34, 220), 14f);
        Dialogues.ReasonObject = reason;
        Dialogues.GameOverLogo = Icon(reason, "ReasonIcon", Sprite.Skull, new Vector2(0, 0.5f), new Vector2(60, 0), 64, Color.FromBytes(240, 120, 100));
        Dialogues.GameOverLogo.SceneObject.Rect().Pivot = Center;
        Dialogues.GameOverText = Label(reason, "ReasonText", string.Empty, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(350, 100), 22, Ink, TextAnchor.MiddleLeft);
        Dialogues.GameOverText.SceneObject.Rect().Pivot = new Vector2(0, 0.5f);
        EndButtons(card, controller, next: false);
    }

    /// <summary>Adds the panel's buttons; returns the Next button's object when there is one.</summary>
    private static SceneObject? EndButtons(SceneObject card, Vorn_GameController controller, bool next)
    {
        var size = new Vector2(150, 56);
        float y = -28;
        // Three buttons 150 wide stand 170 apart, with Next highlighted. Without Next, the two
        // move to 90 either side of the middle and Retry takes the highlight. The null returned
        // then tells the caller there is no Next object to control.
        if (next)
        {
            Button(card, "MenuButton", "Menu", BottomCenter, new Vector2(-170, y), size, controller.MainMenu, icon: Sprite.Of(UiIcon.Home)).SceneObject.Rect().Pivot = BottomCenter;
            Button(card, "RetryButton", "Retry", BottomCenter, new Vector2(0, y), size, controller.RetryLevel, icon: Sprite.Of(UiIcon.Retry)).SceneObject.Rect().Pivot = BottomCenter;
            var nextButton = Button(card, "NextButton", "Next", BottomCenter, new Vector2(170, y), size, controller.NextLevel, primary: true, icon: Sprite.Of(UiIcon.ArrowRight));
            nextButton.SceneObject.Rect().Pivot = BottomCenter;
            return nextButton.SceneObject;
        }
        else
        {
            Button(card, "MenuButton", "Menu", BottomCenter, new Vector2(-90, y), size, controller.MainMenu, icon: Sprite.Of(UiIcon.Home)).SceneObject.Rect().Pivot = BottomCenter;
            Button(card, "RetryButton", "Retry", BottomCenter, new Vector2(90, y), size, controller.RetryLevel, primary: true, icon: Sprite.Of(UiIcon.Retry)).SceneObject.Rect().Pivot = BottomCenter;
        }

        return null;
    }

    private void BuildLoading(SceneObject canvas)
    {
        var loading = Filling(canvas, "LoadingScreen", active: false);
        var back = loading.AddComponent<Image>();
        back.Color = Color.FromBytes(12, 16, 24);
        // Unlike the fader, this screen takes clicks, so nothing beneath it can be pressed while
        // it is up.
        back.RaycastTarget = true;
        Label(loading, "Title", "LOADING", Center, new Vector2(0, -20), new Vector2(500, 60), 44, Accent, bold: true);
        Label(loading, "Hint", "Preparing the district...", Center, new Vector2(0, 36), new Vector2(500, 30), 20, Muted);
        Dialogues.LoadingScreen = loading;
    }
}
