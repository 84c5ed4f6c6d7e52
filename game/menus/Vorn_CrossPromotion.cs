using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>
/// A promotion panel that shows other games one at a time, rotating every <see cref="RepeatRate"/>
/// seconds, as a banner (icon and name) or a frame (icon only); tapping opens the shown game's
/// store page. The list is read once per game session, from the file of the first panel that starts.
/// </summary>
public sealed class Vorn_CrossPromotion : Component
{
    /// <summary>Shortest rotation period; a period at or below zero is raised to it.</summary>
    public const float MinRepeatRate = 1f;

    public bool EnabePromotion;
    public Developers Developr = Developers.Quillex;
    public Promo PromoType = Promo.Banner;
    public float RepeatRate = 5f;
    public SceneObject? PromotionPanel;
    public SceneObject? BannerPanel;
    public SceneObject? FramePanel;
    public Image? Icon_banner;
    public Image? Icon_frame;
    public Text? Name_banner;

    /// <summary>The list file's text, once loaded (null when it could not be).</summary>
    public string? DeveloperFile;

    /// <summary>Whether the promotion list of this session has been read.</summary>
    public static bool Initialized
    {
        get => SessionState.initialized;
        set => SessionState.initialized = value;
    }

    /// <summary>The promoted games of this session.</summary>
    public static List<Games> PromoGames
    {
        get => SessionState.promoGames;
        set => SessionState.promoGames = value;
    }

    public string promoLink = string.Empty;
    public string promoName = string.Empty;
    public int index;

    // Store links of the promoted games, built when the panel starts so a rotation allocates nothing.
    private string[] links = [];

    internal static void ResetForTests()
    {
        Initialized = false;
        PromoGames = new List<Games>();
    }

    protected override void Start()
    {
        if (!Initialized)
        {
            GetGames();
        }

        if (EnabePromotion && PromoGames.Count > 0)
        {
            float rate = RepeatRate;
            if (!(rate > 0f))
            {
                Log.Warning("Promotion RepeatRate " + rate + " is not above 0; the panel rotates every " + MinRepeatRate + " s.");
                rate = MinRepeatRate;
            }

            links = new string[PromoGames.Count];
            for (int i = 0; i < links.Length; i++)
            {
                links[i] = StoreLink(PromoGames[i].BundleID);
            }

            InvokeRepeating(nameof(RepeatPromo), 1f, rate);
            PromotionPanel?.SetActive(true);
            FramePanel?.SetActive(PromoType == Promo.Frame);
            BannerPanel?.SetActive(PromoType == Promo.Banner);
        }
        else
        {
            PromotionPanel?.SetActive(false);
        }
    }

    /// <summary>
    /// Where this session's list may already have been read (while the window opened): asked once,
    /// by the panel that reads the list, for its own list; null means it is read now.
    /// </summary>
    public static Func<Developers, PromotionLoad?>? Preloaded
    {
        get => SessionState.preloaded;
        set => SessionState.preloaded = value;
    }

    /// <summary>Reads the promoted games of <see cref="Developr"/> into the shared list.</summary>
    public void GetGames()
    {
        var ahead = Preloaded;
        Preloaded = null;
        if (ahead?.Invoke(Developr) is { } loaded)
        {
            loaded.Tell();
            PromoGames = loaded.Games;
            DeveloperFile = loaded.FileText;
        }
        else
        {
            PromoGames = PromotionList.Load(Developr, out DeveloperFile);
        }

        Initialized = true;
    }

    /// <summary>Shows the next game.</summary>
    public void RepeatPromo()
    {
        if (PromoGames.Count == 0)
        {
            return;
        }

        if (index >= PromoGames.Count)
        {
            index = 0;
        }

        var g = PromoGames[index];
        var icon = g.Icon ?? Sprite.Of(UiIcon.Star);
        if (PromoType == Promo.Banner)
        {
            if (Icon_banner != null)
            {
                Icon_banner.Sprite = icon;
            }

            promoName = g.Name;
            if (Name_banner != null)
            {
                Name_banner.Value = promoName;
            }
        }
        else
        {
            if (Icon_frame != null)
            {
                Icon_frame.Sprite = icon;
            }

            promoName = g.Name;
        }

        promoLink = index < links.Length ? links[index] : StoreLink(g.BundleID);
        index = (index + 1) % PromoGames.Count;
    }

    /// <summary>Opens the shown game's store page; before the first game is shown it does nothing.</summary>
    public void OpenPromoGame()
    {
        if (promoLink.Length == 0)
        {
            return;
        }

        Device.OpenUrl(promoLink);
    }

    /// <summary>The store listing page of a checked package identifier.</summary>
    public static string StoreLink(string bundleId) =>
        MenuLinks.StoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(bundleId);

    /// <summary>What the promotion panel keeps for the game session.</summary>
    private sealed class PromotionState
    {
        internal bool initialized;
        internal List<Games> promoGames = new();
        internal Func<Developers, PromotionLoad?>? preloaded;
    }

    private static PromotionState SessionState => Vorn.Game.Session.GameSession.Current.Part<PromotionState>();
}
