/*
 * Builds a clickable promotion panel in two layouts and wires it to a Vorn_CrossPromotion
 * component. Build sizes one root for the requested layout, then puts a banner box and a frame box
 * under it, both stretched over the whole root. It stores the boxes, icons and name label in the
 * component, which it returns. ClickableBox gives the two boxes the same look and the same click
 * handler, so either layout opens the same promotion.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.MenuKit;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>The "more games" promotion panel: both layouts under one root, the component picks one.</summary>
public static class PromotionPanelBuilder
{
    public static readonly Vector2 BannerSize = new(340f, 84f);
    public const float FrameSide = 80f;

    /// <summary>The list the menus' panels show (read ahead while the window opens).</summary>
    public const Developers DefaultList = Developers.Quillex;

    /// <summary>Builds the panel under <paramref name="parent"/>, placed by its anchor and offset.</summary>
    public static Vorn_CrossPromotion Build(SceneObject parent, Promo layout, Vector2 anchor, Vector2 position, Developers list = DefaultList)
    {
        var root = MenuUi.Node(parent, "PromotionPanel");
        // Any value other than Banner gets the 80 by 80 square.
        var size = layout == Promo.Banner ? BannerSize : new Vector2(FrameSide, FrameSide);
        MenuUi.Rect(root).Place(anchor, position, size);
        // The component lives on an object of its own, not under root, so switching root off does
        // not switch the component off.
        var promo = new SceneObject(parent.Loop, "CrossPromotion").AddComponent<Vorn_CrossPromotion>();
        promo.EnabePromotion = true;
        promo.Developr = list;
        promo.PromoType = layout;
        promo.PromotionPanel = root;

        // Banner: icon, a small caption and the game's name.
        var banner = ClickableBox(root, "BannerPanel", promo);
        promo.BannerPanel = banner;
        promo.Icon_banner = Picture(banner, "Icon_banner");
        MenuUi.Rect(promo.Icon_banner.SceneObject).Place(MenuUi.Left, new Vector2(10f, 0f), new Vector2(64f, 64f));
        var caption = MenuUi.Label(banner, "PromoCaption", "MORE GAMES", 14f, MenuTheme.Accent, TextAnchor.MiddleLeft, true);
        // The two texts lie over the box; taking them out of hit testing lets a click on them
        // reach the box's button.
        caption.RaycastTarget = false;
        MenuUi.Rect(caption.SceneObject).Place(MenuUi.TopLeft, new Vector2(88f, 12f), new Vector2(236f, 20f));
        promo.Name_banner = MenuUi.Label(banner, "Name_banner", string.Empty, 22f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        promo.Name_banner.RaycastTarget = false;
        MenuUi.Rect(promo.Name_banner.SceneObject).Place(MenuUi.TopLeft, new Vector2(88f, 34f), new Vector2(236f, 36f));

        // Frame: the icon alone, in a framed square.
        var frame = ClickableBox(root, "FramePanel", promo);
        promo.FramePanel = frame;
        promo.Icon_frame = Picture(frame, "Icon_frame");
        // Insets of 8 on an 80 square leave a 64 by 64 icon, the same size as in the banner.
        MenuUi.Rect(promo.Icon_frame.SceneObject).Stretch(8f, 8f, 8f, 8f);
        return promo;
    }

    private static SceneObject ClickableBox(SceneObject root, string name, Vorn_CrossPromotion promo)
    {
        var o = MenuUi.Node(root, name);
        MenuUi.Rect(o).Stretch(0f, 0f, 0f, 0f);
        var img = o.AddComponent<Image>();
        img.Color = MenuTheme.PanelRaised;
        img.CornerRadius = MenuTheme.Radius;
        img.OutlineWidth = 2f;
        img.OutlineColor = MenuTheme.PanelEdge;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(promo.OpenPromoGame);
        return o;
    }

    /// <summary>
    /// White box with square corners that gets the star sprite at once, so the image has something
    /// to draw as soon as Build returns.
    /// </summary>
    private static Image Picture(SceneObject parent, string name)
    {
        var img = MenuUi.Box(parent, name, Color.White, 0f);
        img.Sprite = Sprite.Of(UiIcon.Star);
        img.Color = Color.White;
        return img;
    }
}
