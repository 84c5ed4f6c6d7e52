/*
 * Runs in-window adverts for the game loop: an interstitial, a bottom banner and a rewarded video,
 * all drawn from built-in data. Create finds or makes the loop's one service, Awake builds the
 * three panels hidden, and Initialize must come before the Show methods do anything. A Show method
 * fills its panel, sets its Showing flag and makes the panel visible. Update then ages the
 * interstitial and the rewarded video in unscaled seconds, unlocking the close button of the first
 * and ending the second. The banner has no timer and stays until HideBanner.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// The local advertising service: shows adverts in the window on its own canvas above every
/// screen, kept across scene loads. An interstitial is a full-screen panel marked as an advert
/// whose close button unlocks after <see cref="InterstitialLockSeconds"/>; a banner is a strip at
/// the bottom until hidden; a rewarded video is a panel with a progress bar that runs
/// <see cref="RewardedSeconds"/> and then raises <see cref="RewardedVideoCompleted"/>. Timing uses
/// unscaled time, so adverts also run while the game is paused. Requests before
/// <see cref="Initialize"/> are skipped with a warning.
/// </summary>
public sealed class AdvertisingService : Component
{
    /// <summary>
    /// Object names given to the panels and the close button as they are built. They are public, so
    /// code that looks the objects up by name depends on them.
    /// </summary>
    public const string InterstitialName = "Advert Interstitial";
    public const string BannerName = "Advert Banner";
    public const string RewardedName = "Advert Rewarded Video";
    public const string CloseButtonName = "Close Advert";

    /// <summary>
    /// Read again at each check, so a change also affects an advert already up. At zero, CanClose
    /// holds at once and the next Update enables the button.
    /// </summary>
    public float InterstitialLockSeconds = 2f;
    /// <summary>
    /// Zero or less ends the video at the next Update, still raising the completion event.
    /// </summary>
    public float RewardedSeconds = 5f;

    /// <summary>
    /// Position matters: Creative picks by sequence id modulo the length, so adding, removing or
    /// reordering entries changes which advert an id shows.
    /// </summary>
    private static readonly (string Title, string Body, UiIcon Icon, uint Color)[] Creatives =
    [
        ("Arena League", "Join the weekly robot tournament and climb the ranks.", UiIcon.Trophy, 0xFF9F1C),
        ("Mech Parts Depot", "New armour plating every Friday. Free delivery.", UiIcon.Gear, 0x4EA8FF),
        ("Skyline Racer", "Race hover cars through a city at night.", UiIcon.Flag, 0x3CCB7F),
        ("Star Collector", "A calm puzzle game with a thousand levels.", UiIcon.Star, 0xFFC83D),
    ];

    /// <summary>
    /// The UI references below are null until Awake has run the Build methods.
    /// </summary>
    private CanvasGroup interstitial = null!;
    private CanvasGroup banner = null!;
    private CanvasGroup rewarded = null!;
    private Button close = null!;
    private Text closeCountdown = null!;
    private Text interstitialTitle = null!, interstitialBody = null!, interstitialTag = null!;
    private Image interstitialIcon = null!;
    private Text bannerText = null!;
    private Image rewardBar = null!;
    private Text rewardCountdown = null!;
    /// <summary>
    /// Unscaled seconds since the panel was shown. Both ages are reset on showing, not on closing,
    /// so they mean something only while the matching Showing flag is set.
    /// </summary>
    private float interstitialAge;
    private float rewardedAge;

    /// <summary>The running loop's service, or null when the run has none.</summary>
    public static AdvertisingService? Instance => GameLoop.RunningOrNull?.GetSingle<AdvertisingService>();

    public bool Initialized { get; private set; }

    public bool UserConsent { get; private set; }

    /// <summary>
    /// Set and cleared together with the panel's visibility. Update advances the age only while
    /// this is true.
    /// </summary>
    public bool InterstitialShowing { get; private set; }

    public bool BannerShowing { get; private set; }

    public bool RewardedShowing { get; private set; }

    /// <summary>Whether the interstitial's close button is unlocked.</summary>
    public bool CanClose => InterstitialShowing && interstitialAge >= InterstitialLockSeconds;

    /// <summary>A rewarded video can be shown: initialised and none running.</summary>
    public bool RewardedVideoAvailable => Initialized && !RewardedShowing;

    /// <summary>Raised once a rewarded video has played to the end.</summary>
    public event Action? RewardedVideoCompleted;

    /// <summary>Creates the loop's service (once) on an object kept across scene loads.</summary>
    public static AdvertisingService Create(GameLoop loop)
    {
        // The registered service can outlive its scene object, so a dead one is passed over and
        // replaced instead of returned.
        if (loop.GetSingle<AdvertisingService>() is { } existing && SceneObject.IsAlive(existing.SceneObject))
        {
            return existing;
        }

        var root = new SceneObject(loop, "Advertising Service");
        SceneObject.DontDestroyOnLoad(root);
        // The rect and canvas go on before the service, because the service's Awake builds its
        // panels under this object.
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent<Canvas>().SortOrder = 1000;
        return root.AddComponent<AdvertisingService>();
    }

    /// <summary>
    /// May be called again to change the consent. Consent alters only the log line and the
    /// interstitial's tag; the advert chosen depends on the sequence id alone.
    /// </summary>
    public void Initialize(bool userConsent)
    {
        UserConsent = userConsent;
        Initialized = true;
        Log.Message("Advertising service initialised (" + (userConsent ? "personalised" : "non-personalised") + " adverts).");
    }

    /// <summary>
    /// A call while an interstitial is already up swaps in the new advert and starts the lock again
    /// from zero.
    /// </summary>
    public void ShowInterstitial(int sequenceId)
    {
        if (!Ready("interstitial"))
        {
            return;
        }

        var c = Creative(sequenceId);
        interstitialTitle.Value = c.Title;
        interstitialBody.Value = c.Body;
        interstitialIcon.Sprite = Sprite.Of(c.Icon);
        interstitialIcon.Color = Color.Hex(c.Color);
        interstitialTag.Value = (UserConsent ? "Personalised advert" : "Advert") + " \u2022 sequence " + sequenceId;
        interstitialAge = 0f;
        InterstitialShowing = true;
        // Locks the button left enabled by the previous showing; Update enables it again once the
        // lock time has passed.
        close.Interactable = false;
        // Written here so that the panel does not appear with the last showing's text. With the
        // default 2 seconds it reads "Close in 2".
        closeCountdown.SetNumber("Close in ", (long)MathF.Ceiling(InterstitialLockSeconds));
        interstitial.SetVisible(true);
    }

    /// <summary>Closes the interstitial if its close button is unlocked; returns whether it closed.</summary>
    public bool CloseInterstitial()
    {
        // Checked here as well as through the button's state, so a call from code cannot close the
        // advert early either.
        if (!CanClose)
        {
            return false;
        }

        InterstitialShowing = false;
        interstitial.SetVisible(false);
        return true;
    }

    /// <summary>
    /// Calling it while the banner is up just replaces the text.
    /// </summary>
    public void ShowBanner(int sequenceId)
    {
        if (!Ready("banner"))
        {
            return;
        }

        var c = Creative(sequenceId);
        bannerText.Value = c.Title + " \u2014 " + c.Body;
        BannerShowing = true;
        banner.SetVisible(true);
    }

    public void HideBanner()
    {
        BannerShowing = false;
        // Hiding needs no Initialize and may come before Awake has built the banner, hence the
        // null check.
        if (banner != null)
        {
            banner.SetVisible(false);
        }
    }

    public void ShowRewardedVideo(int sequenceId)
    {
        if (!Ready("rewarded video"))
        {
            return;
        }

        // Refused instead of restarted, so a second request cannot reset the progress of the video
        // being watched.
        if (RewardedShowing)
        {
            Log.Warning("A rewarded video is already playing; the request is skipped.");
            return;
        }

        rewardedAge = 0f;
        rewardBar.FillAmount = 0f;
        RewardedShowing = true;
        rewarded.SetVisible(true);
    }

    protected internal override void Awake()
    {
        // Registered so that Instance and Create can find this service.
        Loop.SetSingle(this);
        BuildBanner();
        BuildInterstitial();
        BuildRewarded();
    }

    protected internal override void OnDestroy()
    {
        // Clears the entry only if it is still this service; a newer one that has taken the place
        // keeps it.
        if (Loop.GetSingle<AdvertisingService>() == this)
        {
            Loop.SetSingle<AdvertisingService>(null);
        }
    }

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (InterstitialShowing)
        {
            interstitialAge += dt;
            if (interstitialAge >= InterstitialLockSeconds)
            {
                // True only on the first Update after the lock ends, so focus is taken once and
                // not pulled back to the button every frame.
                if (!close.Interactable)
                {
                    // Keyboard and gamepad players close it with Enter or A.
                    close.Interactable = true;
                    Loop.GetSystem<UISystem>().SetFocus(close);
                }

                closeCountdown.Value = "";
            }
            else
            {
                // Rounding up keeps the count from showing 0 while still locked: at age 1.2 of 2
                // seconds, 0.8 is left and it reads 1.
                closeCountdown.SetNumber("Close in ", (long)MathF.Ceiling(InterstitialLockSeconds - interstitialAge));
            }
        }

        if (RewardedShowing)
        {
            rewardedAge += dt;
            // The test avoids dividing by zero; a video without length shows a full bar.
            rewardBar.FillAmount = RewardedSeconds > 0 ? rewardedAge / RewardedSeconds : 1f;
            float left = RewardedSeconds - rewardedAge;
            if (left > 0f)
            {
                rewardCountdown.SetNumber("Reward in ", (long)MathF.Ceiling(left), " s");
            }
            else
            {
                // The flag is cleared and the panel hidden before the event is raised, so a
                // handler sees RewardedVideoAvailable as true and can show another video straight
                // away.
                RewardedShowing = false;
                rewarded.SetVisible(false);
                Log.Message("Rewarded video completed.");
                RewardedVideoCompleted?.Invoke();
            }
        }
    }

    /// <summary>
    /// Gate shared by the Show methods; the argument only names the request in the warning.
    /// </summary>
    private bool Ready(string what)
    {
        if (Initialized)
        {
            return true;
        }

        Log.Warning("The advertising service is not initialised; the " + what + " request is skipped.");
        return false;
    }

    /// <summary>
    /// Any id gives a valid index, negative ones too, since C#'s remainder keeps the sign. With
    /// four adverts, 5 gives 1, while -1 gives -1, then 3 after adding the length.
    /// </summary>
    private static (string Title, string Body, UiIcon Icon, uint Color) Creative(int sequenceId) =>
        Creatives[((sequenceId % Creatives.Length) + Creatives.Length) % Creatives.Length];

    private static Text Badge(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var badge = Ui.Box(parent, "Ad Badge", anchor, position, new Vector2(54f, 28f), UiStyle.Gold, 6f);
        // Decoration only, so it must not catch the pointer.
        badge.RaycastTarget = false;
        var t = Ui.FillLabel(badge.SceneObject, "Ad Label", "AD", 18f, TextAnchor.MiddleCenter, UiStyle.AccentText);
        t.Bold = true;
        return t;
    }

    private void BuildInterstitial()
    {
        var root = Ui.Element(SceneObject, InterstitialName).SceneObject;
        interstitial = Ui.Group(root);
        // Hidden as soon as it is built, matching InterstitialShowing, which starts false.
        interstitial.SetVisible(false);
        var dim = Ui.Backdrop(root);
        dim.Color = Color.Hex(0x07090E, 0.88f);
        var card = Ui.Panel(root, "Advert Card", Ui.Center, Vector2.Zero, new Vector2(720f, 440f), Color.Hex(0x1B2030)).SceneObject;
        Badge(card, Ui.TopLeft, new Vector2(24f, 22f));
        interstitialTag = Ui.Label(card, "Advert Tag", "", Ui.TopLeft, new Vector2(90f, 22f), new Vector2(420f, 28f), UiStyle.SmallSize, TextAnchor.MiddleLeft, UiStyle.MutedText);
        interstitialIcon = Ui.Icon(card, "Advert Picture", UiIcon.Trophy, Ui.Top, new Vector2(0f, 80f), 120f, UiStyle.Accent);
        interstitialTitle = Ui.Label(card, "Advert Title", "", Ui.Top, new Vector2(0f, 214f), new Vector2(640f, 60f), 44f);
        interstitialTitle.Bold = true;
        interstitialBody = Ui.Label(card, "Advert Body", "", Ui.Top, new Vector2(0f, 280f), new Vector2(600f, 70f), UiStyle.BodySize, TextAnchor.UpperCenter, UiStyle.MutedText);
        // The advert's own call to action is part of the picture: this local service links nowhere.
        var cta = Ui.Box(card, "Advert Call To Action", Ui.Bottom, new Vector2(0f, -28f), new Vector2(260f, 56f), UiStyle.Accent, UiStyle.ButtonRadius);
        cta.RaycastTarget = false;
        var ctaText = Ui.FillLabel(cta.SceneObject, "Label", "Available now", UiStyle.ButtonTextSize, TextAnchor.MiddleCenter, UiStyle.AccentText);
        ctaText.Bold = true;
        // The click goes through CloseInterstitial and so obeys the same lock; its result is not
        // needed here.
        close = Ui.IconButton(card, CloseButtonName, UiIcon.Close, Ui.TopRight, new Vector2(-16f, 16f), 48f, ButtonStyle.Secondary, () => CloseInterstitial());
        closeCountdown = Ui.Label(card, "Close Countdown", "", Ui.TopRight, new Vector2(-74f, 22f), new Vector2(160f, 36f), UiStyle.SmallSize, TextAnchor.MiddleRight, UiStyle.MutedText);
    }

    private void BuildBanner()
    {
        // A centred strip at the bottom edge, leaving the corners (on-screen controls) free.
        var strip = Ui.Element(SceneObject, BannerName, Ui.Bottom, Vector2.Zero, new Vector2(660f, 58f));
        banner = Ui.Group(strip.SceneObject);
        banner.SetVisible(false);
        strip.SceneObject.AddComponent<ScreenKeepOut>(); // markers at the bottom edge stay above the strip
        var bg = strip.SceneObject.AddComponent<Image>();
        bg.Color = Color.Hex(0x0E1118, 0.95f);
        bg.CornerRadius = 10f;
        bg.OutlineWidth = 2f;
        bg.OutlineColor = UiStyle.Gold.WithAlpha(0.8f);
        Badge(strip.SceneObject, Ui.Left, new Vector2(14f, 0f));
        // Starts at 80, past the badge that spans 14 to 68, and ends at 646, leaving 14 of the
        // strip's 660 units free on the right.
        bannerText = Ui.Label(strip.SceneObject, "Banner Text", "", Ui.Left, new Vector2(80f, 0f), new Vector2(566f, 40f), UiStyle.SmallSize, TextAnchor.MiddleLeft);
        bannerText.Wrap = false;
    }

    /// <summary>
    /// This panel gets no close button: once started, a video ends only when Update runs its time
    /// out.
    /// </summary>
    private void BuildRewarded()
    {
        var root = Ui.Element(SceneObject, RewardedName).SceneObject;
        rewarded = Ui.Group(root);
        rewarded.SetVisible(false);
        var dim = Ui.Backdrop(root);
        dim.Color = Color.Hex(0x07090E, 0.92f);
        var card = Ui.Panel(root, "Rewarded Card", Ui.Center, Vector2.Zero, new Vector2(720f, 400f), Color.Hex(0x1B2030)).SceneObject;
        Badge(card, Ui.TopLeft, new Vector2(24f, 22f));
        Ui.Label(card, "Rewarded Tag", "Rewarded video", Ui.TopLeft, new Vector2(90f, 22f), new Vector2(300f, 28f), UiStyle.SmallSize, TextAnchor.MiddleLeft, UiStyle.MutedText);
        var screen = Ui.Box(card, "Video", Ui.Top, new Vector2(0f, 70f), new Vector2(640f, 190f), Color.Hex(0x0B0E15), 12f);
        screen.RaycastTarget = false;
        Ui.Icon(screen.SceneObject, "Video Picture", UiIcon.Play, Ui.Center, new Vector2(0f, -14f), 90f, Color.Hex(0xEEF1F7, 0.85f));
        Ui.Label(screen.SceneObject, "Video Caption", "Watch to the end for an advert-free run", Ui.Bottom, new Vector2(0f, -10f), new Vector2(600f, 34f), UiStyle.BodySize);
        rewardBar = Ui.Bar(card, "Rewarded Progress", Ui.Top, new Vector2(0f, 290f), new Vector2(640f, 22f), UiStyle.Gold, 0f);
        rewardCountdown = Ui.Label(card, "Rewarded Countdown", "", Ui.Top, new Vector2(0f, 330f), new Vector2(640f, 36f), UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.MutedText);
    }
}
