/*
 * Builds the splash scene in one go: music, the controller that is told to go on to the main menu,
 * and a canvas with backdrop, title and loading pill. TitleBlock is public and takes a parent,
 * anchor and scale, so the same title can be placed elsewhere at another size.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.MenuKit;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>The splash screen: the title while the main menu loads.</summary>
public static class SplashSceneBuilder
{
    [SceneDefinition("SplashScreen", 0)]
    public static void Build(GameLoop loop)
    {
        MenuMusicBuilder.Add(loop);
        new SceneObject(loop, "SplashController").AddComponent<Vorn_SplashScreen>().NextScene = Scenes.MainMenu;

        var canvas = MenuUi.Canvas(loop, "SplashCanvas");
        MenuBackdrop.Build(canvas, 3);
        TitleBlock(canvas, MenuUi.Center, new Vector2(0f, -40f));
        var pill = MenuUi.Box(canvas, "LoadingPill", MenuTheme.Panel, 22f);
        pill.OutlineWidth = 2f;
        pill.OutlineColor = MenuTheme.PanelEdge;
        MenuUi.Rect(pill.SceneObject).Place(MenuUi.Bottom, new Vector2(0f, -64f), new Vector2(220f, 44f));
        // The text is fixed and no reference to it is kept, so the pill shows no progress.
        var loading = MenuUi.Label(pill.SceneObject, "Loading", "Loading...", MenuTheme.BodySize, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(loading.SceneObject).Stretch();
    }

    /// <summary>The game's title with its strap line, centred on the given point.</summary>
    public static SceneObject TitleBlock(SceneObject parent, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        var block = MenuUi.Node(parent, "TitleBlock");
        MenuUi.Rect(block).Place(anchor, position, new Vector2(640f * scale, 220f * scale), MenuUi.Center);
        // Same text and size as the title, shifted by 5 and 6, and created first so that the title
        // lies over it; change the text in both places.
        var shadow = MenuUi.Label(block, "TitleShadow", "VORN", MenuTheme.TitleSize * 1.5f * scale, MenuTheme.Haze.WithAlpha(0.35f), TextAnchor.MiddleCenter, true);
        MenuUi.Rect(shadow.SceneObject).Place(MenuUi.Top, new Vector2(5f * scale, 6f * scale), new Vector2(640f * scale, 150f * scale));
        var title = MenuUi.Label(block, "Title", "VORN", MenuTheme.TitleSize * 1.5f * scale, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(title.SceneObject).Place(MenuUi.Top, Vector2.Zero, new Vector2(640f * scale, 150f * scale));
        var rule = MenuUi.Box(block, "Rule", MenuTheme.Primary, 2f);
        MenuUi.Rect(rule.SceneObject).Place(MenuUi.Top, new Vector2(0f, 156f * scale), new Vector2(120f * scale, 5f * scale));
        var strap = MenuUi.Label(block, "Strap", "STEEL  \u00B7  TRUNK  \u00B7  THUNDER", 24f * scale, MenuTheme.Primary, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(strap.SceneObject).Place(MenuUi.Top, new Vector2(0f, 172f * scale), new Vector2(640f * scale, 40f * scale));
        return block;
    }
}
