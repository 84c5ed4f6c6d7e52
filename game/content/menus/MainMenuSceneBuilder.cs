/*
 * Builds the main menu scene. One controller object carries both the menu logic and the rewarded
 * offer, and it is created first because the buttons bind to its methods. The canvas is then
 * filled from back to front: backdrop, title, progress chip, button column, offer card, promotion
 * and finally the dialogs. Simple buttons call the controller directly, while help, reset and quit
 * first open a dialog, and the destructive step hangs on that dialog's "yes" button. ConfirmDialog
 * supplies both yes/no dialogs.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.MenuKit;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>The main menu: title, progress, the menu buttons, help, options, reset, quit and the rewarded offer.</summary>
public static class MainMenuSceneBuilder
{
    public const int InterstitialSequence = 1;
    public const int RewardedSequence = 6;

    [SceneDefinition("MainMenu", 1)]
    public static void Build(GameLoop loop)
    {
        MenuMusicBuilder.Add(loop);
        var controllerObject = new SceneObject(loop, "MainMenuController");
        var menu = controllerObject.AddComponent<Vorn_MainMenu>();
        menu.NextScene = Scenes.LevelSelection;
        menu.SequenceID = InterstitialSequence;
        var offer = controllerObject.AddComponent<Vorn_OfferWall>();
        // Differs from the interstitial id above, so the menu and the offer on the same object
        // refer to separate sequences.
        offer.SequenceID = RewardedSequence;

        // Left alone for a minute, the menu plays a demo of an open level.
        controllerObject.AddComponent<Autopilot.AttractMode>();

        var canvas = MenuUi.Canvas(loop, "MainMenuCanvas");
        MenuBackdrop.Build(canvas, 5);
        // The title and the progress chip use the same anchor, (0.33, 0.36), so they stay together
        // when the canvas changes size. Change both or neither.
        SplashSceneBuilder.TitleBlock(canvas, new Vector2(0.33f, 0.36f), Vector2.Zero, 0.9f);
        ProgressChip(canvas);

        var column = MenuUi.Node(canvas, "Buttons");
        // Holds the six buttons, whose offsets are measured from the column's top. Moving the
        // column moves them together.
        MenuUi.Rect(column).Place(MenuUi.Right, new Vector2(-90f, 10f), new Vector2(340f, 520f));
        var play = MenuUi.Button(column, "Play", "PLAY", MenuButtonStyle.Primary, MenuUi.Top, Vector2.Zero, new Vector2(340f, 84f), UiIcon.Play, 34f);
        play.OnClick.AddListener(menu.PlayBtn);
        // Play ends at 84 and this row starts 20 below it. From here rows are 60 high and 74
        // apart, leaving gaps of 14. The last one ends at 400 + 60 = 460, inside the column's 520;
        // a further row at 474 would end at 534 and stick out.
        var settingsBtn = MenuUi.Button(column, "Settings", "Settings", MenuButtonStyle.Secondary, MenuUi.Top, new Vector2(0f, 104f), new Vector2(340f, 60f), UiIcon.Gear);
        var help = MenuUi.Button(column, "Help", "How to play", MenuButtonStyle.Secondary, MenuUi.Top, new Vector2(0f, 178f), new Vector2(340f, 60f), UiIcon.Menu);
        var rate = MenuUi.Button(column, "RateUs", "Rate us", MenuButtonStyle.Secondary, MenuUi.Top, new Vector2(0f, 252f), new Vector2(340f, 60f), UiIcon.Star);
        rate.OnClick.AddListener(menu.ShowRateUs);
        var reset = MenuUi.Button(column, "ResetProgress", "Reset progress", MenuButtonStyle.Secondary, MenuUi.Top, new Vector2(0f, 326f), new Vector2(340f, 60f), UiIcon.Retry);
        var quit = MenuUi.Button(column, "Quit", "Quit", MenuButtonStyle.Secondary, MenuUi.Top, new Vector2(0f, 400f), new Vector2(340f, 60f), UiIcon.Close);

        var version = MenuUi.Label(canvas, "Version", GameVersion.Label, 16f, MenuTheme.TextDim, TextAnchor.MiddleRight);
        MenuUi.Rect(version.SceneObject).Place(MenuUi.BottomRight, new Vector2(-20f, -8f), new Vector2(200f, 24f));

        OfferCard(canvas, offer);
        PromotionPanelBuilder.Build(canvas, Promo.Banner, MenuUi.BottomRight, new Vector2(-90f, -50f));

        // Dialogs last, so they draw over everything.
        var settings = SettingsPanelBuilder.Build(canvas);
        // Wired only now because the settings panel did not exist when the button was made; help,
        // reset and quit wait for their dialogs in the same way.
        settingsBtn.OnClick.AddListener(settings.Open);

        var helpScreen = HelpScreen(canvas);
        // The controller gets the same object that the help button shows, so both act on one
        // dialog.
        menu.HelpScreen = helpScreen;
        help.OnClick.AddListener(() => helpScreen.SetActive(true));

        var resetDialog = ConfirmDialog(canvas, "ResetDialog", "Reset progress?", "Every level but the first will be locked again and your coins are lost. This cannot be undone.", "Cancel", "Reset", MenuButtonStyle.Danger, out var resetYes);
        // Only opens the question. Saved progress is touched by the "yes" button alone, so a stray
        // click on the menu loses nothing.
        reset.OnClick.AddListener(() => resetDialog.SetActive(true));
        resetYes.OnClick.AddListener(menu.ResetSaveData);
        // ConfirmDialog wires just the "no" button to hide the dialog, so "yes" needs this second
        // listener or the question would stay open after the reset.
        resetYes.OnClick.AddListener(() => resetDialog.SetActive(false));

        var exit = ConfirmDialog(canvas, "ExitDialogue", "Leave Vorn?", "Your unlocked levels stay open. See you on the battlefield.", "Stay", "Quit", MenuButtonStyle.Danger, out var exitYes);
        // Unlike the reset dialog, this one is also known to the controller, which can therefore
        // reach it without the Quit button.
        menu.ExitDialogue = exit;
        exitYes.OnClick.AddListener(menu.Exit);
        quit.OnClick.AddListener(() => exit.SetActive(true));
    }

    private static void ProgressChip(SceneObject canvas)
    {
        var chip = MenuUi.Box(canvas, "Progress", MenuTheme.Panel, 24f);
        chip.OutlineWidth = 2f;
        chip.OutlineColor = MenuTheme.PanelEdge;
        // The anchor is a point inside the canvas rather than an edge or corner, so the pivot is
        // given explicitly: the chip's centre lies 150 units below the title's anchor point.
        MenuUi.Rect(chip.SceneObject).Place(new Vector2(0.33f, 0.36f), new Vector2(0f, 150f), new Vector2(330f, 50f), MenuUi.Center);
        var badge = chip.SceneObject.AddComponent<ProgressBadge>();
        var flag = MenuUi.Icon(chip.SceneObject, "FlagIcon", UiIcon.Flag, MenuTheme.Accent);
        // The contents are laid out by hand from the chip's left edge: flag 20 to 44, level text
        // 54 to 184, coin 190 to 214, coins text 224 to 324. That leaves 6 of the 330 units, so a
        // wider text means widening the chip too.
        MenuUi.Rect(flag.SceneObject).Place(MenuUi.Left, new Vector2(20f, 0f), new Vector2(24f, 24f));
        // Created empty and handed to ProgressBadge, which holds both labels; no progress is read
        // while the scene is being built.
        badge.LevelText = MenuUi.Label(chip.SceneObject, "LevelText", string.Empty, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(badge.LevelText.SceneObject).Place(MenuUi.Left, new Vector2(54f, 0f), new Vector2(130f, 40f));
        var coin = MenuUi.Icon(chip.SceneObject, "CoinIcon", UiIcon.Coin, MenuTheme.Primary);
        MenuUi.Rect(coin.SceneObject).Place(MenuUi.Left, new Vector2(190f, 0f), new Vector2(24f, 24f));
        badge.CoinsText = MenuUi.Label(chip.SceneObject, "CoinsText", string.Empty, 22f, MenuTheme.Primary, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(badge.CoinsText.SceneObject).Place(MenuUi.Left, new Vector2(224f, 0f), new Vector2(100f, 40f));
    }

    private static void OfferCard(SceneObject canvas, Vorn_OfferWall offer)
    {
        var card = MenuUi.Panel(canvas, "OfferWall", MenuUi.BottomLeft, new Vector2(40f, -60f), new Vector2(520f, 124f));
        // Gives the component the whole card, so hiding this one object takes the texts and the
        // button with it.
        offer.OfferWall = card.SceneObject;
        var star = MenuUi.Icon(card.SceneObject, "Star", UiIcon.Star, MenuTheme.Primary);
        MenuUi.Rect(star.SceneObject).Place(MenuUi.Left, new Vector2(22f, 0f), new Vector2(44f, 44f));
        var head = MenuUi.Label(card.SceneObject, "OfferHeading", "Play without adverts", 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(head.SceneObject).Place(MenuUi.TopLeft, new Vector2(84f, 16f), new Vector2(250f, 30f));
        var text = MenuUi.Label(card.SceneObject, "OfferText", "One short video and no more adverts until you close the game.", 16f, MenuTheme.TextDim, TextAnchor.UpperLeft);
        // Ends at 84 + 260 = 344. The button spans 362 to 502 of the card's 520 units, so 18 units
        // separate the two.
        MenuUi.Rect(text.SceneObject).Place(MenuUi.TopLeft, new Vector2(84f, 52f), new Vector2(260f, 56f));
        var watch = MenuUi.Button(card.SceneObject, "WatchVideo", "Watch", MenuButtonStyle.Primary, MenuUi.Right, new Vector2(-18f, 0f), new Vector2(140f, 52f), UiIcon.Play, 20f);
        watch.OnClick.AddListener(offer.ShowRewardedVideo);
    }

    private static SceneObject HelpScreen(SceneObject canvas)
    {
        // Two objects come back: body holds the contents, while root is the entire dialog.
        // Visibility has to be switched on root, as the close button does.
        var root = MenuUi.Dialog(canvas, "HelpScreen", "How to play", new Vector2(900f, 580f), true, out var body);
        var goal = MenuUi.Label(
            body,
            "Goal",
            "Each level gives you objectives: defeat enemies, rescue people, wreck containers and tip over vehicles. Finish them all, before the clock runs out on timed levels, to open the next level. Turn into the elephant to smash through crowds with area blasts and twin guns.",
            19f,
            MenuTheme.TextDim,
            TextAnchor.UpperLeft);
        // Two columns of 380 share the 900-unit width: this one covers 50 to 430 and the controls
        // box 480 to 860.
        MenuUi.Rect(goal.SceneObject).Place(MenuUi.TopLeft, new Vector2(50f, 124f), new Vector2(380f, 360f));
        var controls = MenuUi.Box(body, "Controls", MenuTheme.PanelRaised, 10f);
        MenuUi.Rect(controls.SceneObject).Place(MenuUi.TopRight, new Vector2(-40f, 118f), new Vector2(380f, 380f));
        // The rows come from the settings builder, so a changed key is edited there and not in
        // this dialog.
        SettingsPanelBuilder.ControlsList(controls.SceneObject, 14f, 22f);
        var close = MenuUi.Button(body, "CloseHelp", "Got it", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(0f, -24f), new Vector2(220f, 56f), UiIcon.Check);
        close.OnClick.AddListener(() => root.SetActive(false));
        return root;
    }

    /// <summary>A yes/no dialog whose "no" button hides it; the "yes" button is handed back for wiring.</summary>
    public static SceneObject ConfirmDialog(SceneObject canvas, string name, string heading, string text, string no, string yes, MenuButtonStyle yesStyle, out Button yesButton)
    {
        // The caller adds the action to the "yes" button and, where the dialog should close
        // afterwards, a listener that hides the returned root.
        var root = MenuUi.Dialog(canvas, name, heading, new Vector2(620f, 340f), false, out var body);
        var t = MenuUi.Label(body, "Text", text, MenuTheme.BodySize, MenuTheme.TextDim);
        MenuUi.Rect(t.SceneObject).Place(MenuUi.Top, new Vector2(0f, 112f), new Vector2(520f, 100f));
        // The dialog's name prefixes both buttons, for example "ResetDialogNo", which tells apart
        // the buttons of several dialogs on one canvas.
        var noButton = MenuUi.Button(body, name + "No", no, MenuButtonStyle.Secondary, MenuUi.Bottom, new Vector2(-130f, -32f), new Vector2(220f, 60f));
        noButton.OnClick.AddListener(() => root.SetActive(false));
        yesButton = MenuUi.Button(body, name + "Yes", yes, yesStyle, MenuUi.Bottom, new Vector2(130f, -32f), new Vector2(220f, 60f));
        return root;
    }
}
