/*
 * Builds the loading panel under a single root, so that showing or hiding the root affects its
 * backdrop, texts and bar together. The caller keeps both the root and the fill image, as the
 * level selection does for its controller.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.MenuKit;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>The full-screen loading panel with its bar.</summary>
public static class LoadingPanelBuilder
{
    /// <summary>Adds the panel (hidden by its screen at start); the bar's fill image is handed back.</summary>
    public static SceneObject Build(SceneObject canvas, string tip, out Image fillBar)
    {
        var root = MenuUi.Node(canvas, "LoadingScreen");
        var bg = MenuUi.Box(root, "Background", MenuTheme.SkyTop);
        // Catches pointer input, so clicks do not reach the screen underneath while the panel is
        // up.
        bg.RaycastTarget = true;
        MenuBackdrop.Build(root, 21, withCity: true);
        // Lies above the city but below the texts, dimming the picture so that they stay readable.
        MenuUi.Box(root, "Shade", MenuTheme.Scrim.WithAlpha(0.55f));
        var heading = MenuUi.Label(root, "LoadingHeading", "LOADING", 54f, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(heading.SceneObject).Place(MenuUi.Center, new Vector2(0f, -90f), new Vector2(600f, 70f));
        // Starts empty; LoadingLevelLabel holds the reference through which the text can be set.
        var level = MenuUi.Label(root, "LoadingLevel", string.Empty, 26f, MenuTheme.Primary, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(level.SceneObject).Place(MenuUi.Center, new Vector2(0f, -36f), new Vector2(600f, 40f));
        root.AddComponent<LoadingLevelLabel>().Label = level;
        fillBar = MenuUi.Bar(root, "LoadingBar", MenuTheme.Primary, MenuUi.Center, new Vector2(0f, 30f), new Vector2(640f, 26f));
        var hint = MenuUi.Label(root, "Tip", tip, 20f, MenuTheme.TextDim, TextAnchor.MiddleCenter);
        MenuUi.Rect(hint.SceneObject).Place(MenuUi.Center, new Vector2(0f, 90f), new Vector2(760f, 60f));
        return root;
    }
}
