/*
 * Lays out a demonstration screen with one panel per group of controls, placed at fixed canvas
 * positions in three columns. Build creates the canvas, background, titles and a status label
 * first, then runs the panel builders, handing the status label to those whose handlers report
 * into it. Clicks, slider moves and toggles reach the user through that one label, so the latest
 * message replaces the one before. The adverts panel works on the running advertising service if
 * there is one, and the touch panel wires its stick and labels to a readout component.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Widgets;

/// <summary>A gallery of every UI widget in the game's style, for the people who build screens.</summary>
public static class WidgetsScene
{
    [SceneDefinition("Widgets", 21)]
    public static void Build(GameLoop loop)
    {
        var canvas = Ui.Canvas(loop, "Widgets Canvas").SceneObject;
        var bg = Ui.Element(canvas, "Background").SceneObject.AddComponent<Image>();
        bg.Color = Color.Hex(0x141824);
        // A backdrop only, so it must not take pointers.
        bg.RaycastTarget = false;

        var title = Ui.Label(canvas, "Title", "Widget gallery", Ui.TopLeft, new Vector2(40f, 22f), new Vector2(600f, 64f), UiStyle.TitleSize, TextAnchor.MiddleLeft);
        title.Bold = true;
        Ui.Label(canvas, "Subtitle", "Every control of the Vorn UI kit, in its theme.", Ui.TopLeft, new Vector2(42f, 84f), new Vector2(700f, 30f),
            UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.MutedText);
        // Anchored to the top right, so the negative x moves it 40 inwards from the right edge. It
        // has to exist before the panel builders run, because their handlers capture it.
        var status = Ui.Label(canvas, "Status", "Click something.", Ui.TopRight, new Vector2(-40f, 40f), new Vector2(460f, 40f),
            UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.Gold);

        // Columns start at x 40, 420 and 860 with gaps of 20, and the lowest panels all end at y
        // 680 (130 + 550 and 585 + 95). Resizing one panel means moving its neighbours in the
        // other builders.
        BuildButtons(canvas, status);
        BuildBars(canvas);
        BuildSettings(canvas, status);
        BuildIconsAndText(canvas);
        BuildAdverts(canvas, status);
        BuildTouchControls(canvas);
    }

    private static void BuildAdverts(SceneObject canvas, Text status)
    {
        var panel = Ui.Panel(canvas, "Adverts Panel", Ui.TopLeft, new Vector2(420f, 585f), new Vector2(420f, 95f)).SceneObject;
        Heading(panel, "Adverts", 10f);
        var ads = AdvertisingService.Instance;
        // Without a service the panel keeps its heading, explains why it is empty and stops, so
        // the handlers below can use the service without a null check.
        if (ads == null)
        {
            Ui.Label(panel, "No Adverts", "No advertising service in this run (--no-ads).", Ui.TopLeft, new Vector2(24f, 58f), new Vector2(372f, 30f),
                UiStyle.SmallSize, TextAnchor.MiddleLeft, UiStyle.MutedText);
            return;
        }

        // The service is a shared instance that may have been started already, so it is
        // initialised only when needed, and before any button can ask for an advert.
        if (!ads.Initialized)
        {
            ads.Initialize(true);
        }

        // Three buttons of 118 at steps of 127 run from 24 to 396, leaving the same margin of 24
        // on both sides of the 420 panel.
        Vector2 size = new(118f, 40f);
        Ui.Button(panel, "Interstitial", Ui.TopLeft, new Vector2(24f, 46f), size, ButtonStyle.Secondary, onClick: () => ads.ShowInterstitial(1));
        // Acts as a switch. It asks the service at click time instead of keeping its own flag, so
        // it stays right if the banner is shown or hidden elsewhere.
        Ui.Button(panel, "Banner", Ui.TopLeft, new Vector2(151f, 46f), size, ButtonStyle.Secondary,
            onClick: () =>
            {
                if (ads.BannerShowing)
                {
                    ads.HideBanner();
                }
                else
                {
                    ads.ShowBanner(2);
                }
            });
        Ui.Button(panel, "Rewarded", Ui.TopLeft, new Vector2(278f, 46f), size, ButtonStyle.Secondary, onClick: () => ads.ShowRewardedVideo(3));
        // The reward is reported from the completion event, not from the click, so merely opening
        // the video does not announce it.
        ads.RewardedVideoCompleted += () => status.Value = "Reward earned";
    }

    private static void BuildTouchControls(SceneObject canvas)
    {
        var panel = Ui.Panel(canvas, "Touch Panel", Ui.TopLeft, new Vector2(860f, 585f), new Vector2(380f, 95f)).SceneObject;
        // At 88 units in a panel 95 high the stick leaves no room for a heading, which is why this
        // panel has none.
        var stick = TouchControls.Joystick(panel, "Joystick", Ui.Left, new Vector2(14f, 0f), 88f);
        TouchControls.Button(panel, "Jump Button", InputKit.Jump, UiIcon.ArrowUp, Ui.Left, new Vector2(116f, 0f), 64f);
        TouchControls.Button(panel, "Fire Button", InputKit.Fire, UiIcon.Crosshair, Ui.Left, new Vector2(190f, 0f), 64f);
        // The three labels start empty and are handed to the readout below together with the
        // stick. They stand 26 apart, at 14, 40 and 66.
        var x = Ui.Label(panel, "Move X", "", Ui.TopRight, new Vector2(-18f, 14f), new Vector2(110f, 24f), UiStyle.SmallSize, TextAnchor.MiddleRight, UiStyle.MutedText);
        var y = Ui.Label(panel, "Move Y", "", Ui.TopRight, new Vector2(-18f, 40f), new Vector2(110f, 24f), UiStyle.SmallSize, TextAnchor.MiddleRight, UiStyle.MutedText);
        var b = Ui.Label(panel, "Buttons", "", Ui.TopRight, new Vector2(-18f, 66f), new Vector2(110f, 24f), UiStyle.SmallSize, TextAnchor.MiddleRight, UiStyle.MutedText);
        var readout = panel.AddComponent<ControlReadout>();
        readout.X = x;
        readout.Y = y;
        readout.Buttons = b;
        readout.Stick = stick;
    }

    private static void BuildButtons(SceneObject canvas, Text status)
    {
        var panel = Ui.Panel(canvas, "Buttons Panel", Ui.TopLeft, new Vector2(40f, 130f), new Vector2(360f, 550f)).SceneObject;
        Heading(panel, "Buttons");
        // The Play handler captures this local, so the count lives on after the method returns and
        // starts again at zero when the scene is rebuilt. It is raised before display, so the
        // first click shows 1.
        int clicks = 0;
        Ui.Button(panel, "Play", Ui.Top, new Vector2(0f, 80f), new Vector2(300f, UiStyle.ButtonHeight), ButtonStyle.Primary, UiIcon.Play,
            () => status.SetNumber("Play clicked ", ++clicks, " times"));
        Ui.Button(panel, "Options", Ui.Top, new Vector2(0f, 155f), new Vector2(300f, UiStyle.ButtonHeight), ButtonStyle.Secondary, UiIcon.Gear,
            () => status.Value = "Options clicked");
        Ui.Button(panel, "Reset progress", Ui.Top, new Vector2(0f, 230f), new Vector2(300f, UiStyle.ButtonHeight), ButtonStyle.Danger, UiIcon.Retry,
            () => status.Value = "Reset clicked");
        // Shows the disabled look, so it has no click handler.
        var locked = Ui.Button(panel, "Locked", Ui.Top, new Vector2(0f, 305f), new Vector2(300f, UiStyle.ButtonHeight), ButtonStyle.Primary, UiIcon.Lock);
        locked.Interactable = false;

        UiIcon[] icons = [UiIcon.Pause, UiIcon.Home, UiIcon.Retry, UiIcon.Close];
        for (int i = 0; i < icons.Length; i++)
        {
            // A fresh variable per pass gives each handler its own icon. Reading icons[i] inside
            // the handler would use the shared i, which is 4 after the loop and out of range.
            var icon = icons[i];
            Ui.IconButton(panel, icon.ToString(), icon, Ui.TopLeft, new Vector2(30f + (i * 78f), 390f), 64f, ButtonStyle.Ghost,
                () => status.Value = icon + " clicked");
        }

        // A group at half opacity that lets pointers through.
        var faded = Ui.Element(panel, "Faded Group", Ui.Top, new Vector2(0f, 470f), new Vector2(300f, 56f)).SceneObject;
        // Alpha and input are set on the group, not on the button inside, so whatever is placed in
        // it fades and stops responding together.
        var g = Ui.Group(faded, 0.4f);
        g.Interactable = false;
        g.BlocksRaycasts = false;
        Ui.Button(faded, "Group at 40 %", Ui.Center, Vector2.Zero, new Vector2(300f, 56f), ButtonStyle.Secondary);
    }

    private static void BuildBars(SceneObject canvas)
    {
        var panel = Ui.Panel(canvas, "Bars Panel", Ui.TopLeft, new Vector2(420f, 130f), new Vector2(420f, 200f)).SceneObject;
        Heading(panel, "Fills");
        // Values and colours pair by index, and the loop below has a fixed limit of 3, so a
        // further bar needs a change in all three places.
        float[] values = [1f, 0.62f, 0.25f];
        Color[] colors = [UiStyle.Success, UiStyle.Gold, UiStyle.Danger];
        for (int i = 0; i < 3; i++)
        {
            Ui.Bar(panel, "Bar " + i, Ui.TopLeft, new Vector2(30f, 72f + (i * 34f)), new Vector2(220f, 20f), colors[i], values[i]);
        }

        var vertical = Ui.Bar(panel, "Vertical Bar", Ui.TopLeft, new Vector2(276f, 72f), new Vector2(24f, 88f), UiStyle.Info, 0.7f);
        // The bar helper has no parameter for direction here, so the fill method is switched after
        // creation.
        vertical.FillMethod = FillMethod.Vertical;

        for (int i = 0; i < 2; i++)
        {
            // A radius of 35 on a 70 square makes the track a full circle.
            var track = Ui.Box(panel, "Radial Track " + i, Ui.TopLeft, new Vector2(326f - (i * 0f), 24f + (i * 84f)), new Vector2(70f, 70f), UiStyle.Track, 35f);
            track.RaycastTarget = false;
            // The gauge is a centred child of its track at the same size, so moving the track
            // moves both.
            var radial = Ui.Box(track.SceneObject, "Radial " + i, Ui.Center, Vector2.Zero, new Vector2(70f, 70f), i == 0 ? UiStyle.Accent : UiStyle.Info);
            radial.FillMethod = FillMethod.Radial;
            radial.FillAmount = i == 0 ? 0.7f : 0.35f;
            radial.OutlineWidth = i == 0 ? 0f : 10f;
            radial.RaycastTarget = false;
        }

        Ui.Label(panel, "Bars Caption", "Horizontal, vertical and radial fills.", Ui.TopLeft, new Vector2(30f, 166f), new Vector2(280f, 22f),
            UiStyle.SmallSize, TextAnchor.UpperLeft, UiStyle.MutedText);
    }

    private static void BuildSettings(SceneObject canvas, Text status)
    {
        var panel = Ui.Panel(canvas, "Settings Panel", Ui.TopLeft, new Vector2(420f, 345f), new Vector2(420f, 225f)).SceneObject;
        Heading(panel, "Settings");
        // The range is 0 to 100 and the start value 80. The listener is attached only after the
        // slider is built, so setting that value does not overwrite the status text.
        var volume = Ui.Slider(panel, "Volume", "Master volume", Ui.TopLeft, new Vector2(30f, 56f), 360f, 0f, 100f, 80f);
        // With whole steps the cast to long in the listener drops no fraction, and the status
        // matches the slider.
        volume.WholeNumbers = true;
        volume.OnValueChanged.AddListener(v => status.SetNumber("Volume ", (long)v, " %"));
        var toggle = Ui.Toggle(panel, "Invert Look", "Invert look", Ui.TopLeft, new Vector2(30f, 126f), 360f);
        toggle.OnValueChanged.AddListener(on => status.Value = on ? "Invert look on" : "Invert look off");
        // Has no listener, so flipping it leaves the status text and the display mode alone.
        Ui.Toggle(panel, "Fullscreen", "Fullscreen", Ui.TopLeft, new Vector2(30f, 170f), 360f, true);
    }

    private static void BuildIconsAndText(SceneObject canvas)
    {
        var panel = Ui.Panel(canvas, "Icons Panel", Ui.TopLeft, new Vector2(860f, 130f), new Vector2(380f, 200f)).SceneObject;
        Heading(panel, "Icons");
        var all = Enum.GetValues<UiIcon>();
        // Counts icons drawn, not values visited, so skipping None leaves no hole in the grid.
        int n = 0;
        foreach (var icon in all)
        {
            if (icon == UiIcon.None)
            {
                continue;
            }

            // Eight per row: n = 10 gives column 2, row 1, placed at x 110, y 106. The third row
            // ends at 182 in a panel 200 high, so a 25th icon would run over the edge.
            int col = n % 8, row = n / 8;
            var color = icon switch
            {
                UiIcon.Star or UiIcon.Coin or UiIcon.Trophy => UiStyle.Gold,
                UiIcon.Heart or UiIcon.Skull => UiStyle.Danger,
                _ => UiStyle.TextColor,
            };
            Ui.Icon(panel, icon.ToString(), icon, Ui.TopLeft, new Vector2(26f + (col * 42f), 62f + (row * 44f)), 32f, color);
            n++;
        }

        var text = Ui.Panel(canvas, "Text Panel", Ui.TopLeft, new Vector2(860f, 345f), new Vector2(380f, 225f)).SceneObject;
        Heading(text, "Text");
        // The three labels share one box of 332 by 28, so only their alignment keeps them apart.
        Ui.Label(text, "Left", "Left", Ui.TopLeft, new Vector2(24f, 58f), new Vector2(332f, 28f), UiStyle.BodySize, TextAnchor.MiddleLeft);
        Ui.Label(text, "Centre", "Centre", Ui.TopLeft, new Vector2(24f, 58f), new Vector2(332f, 28f), UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.Accent);
        Ui.Label(text, "Right", "Right", Ui.TopLeft, new Vector2(24f, 58f), new Vector2(332f, 28f), UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.Info);
        var wrapped = Ui.Label(text, "Wrapped", "Long text wraps at spaces to stay inside its box, line after line, and keeps its alignment.",
            Ui.TopLeft, new Vector2(24f, 92f), new Vector2(332f, 70f), UiStyle.SmallSize, TextAnchor.UpperLeft, UiStyle.MutedText);
        wrapped.Wrap = true;
        // Created empty because SetNumber writes the prefix and the number together.
        var big = Ui.Label(text, "Score", "", Ui.TopLeft, new Vector2(24f, 158f), new Vector2(332f, 44f), UiStyle.HeadingSize, TextAnchor.MiddleLeft, UiStyle.Gold);
        big.Bold = true;
        big.SetNumber("Score ", 12450);
    }

    /// <summary>
    /// The default top suits the taller panels. The adverts panel passes 10, so its heading ends at
    /// 44, just above the buttons at 46.
    /// </summary>
    private static void Heading(SceneObject panel, string text, float top = 16f)
    {
        var h = Ui.Label(panel, text + " Heading", text, Ui.TopLeft, new Vector2(24f, top), new Vector2(300f, 34f), 26f, TextAnchor.MiddleLeft);
        h.Bold = true;
    }
}
