/*
 * Builds the level selection scene from the current level catalog. The controller gets the level
 * count, a broken flag per level and the scenes on either side, and later receives the tile panel
 * and the loading panel as they are created. Each catalog entry becomes one numbered tile that
 * carries its own lock badge, stars and look components, and all tiles share one note label.
 * Catalog indexes start at 0 while level numbers start at 1, so the two differ by one throughout.
 * Creation order on the canvas is also drawing order.
 */
using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.UI;
using Vorn.Game.Content.MenuKit;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>Level selection: one tile per level file, opened by the saved progress, back button and loading panel.</summary>
public static class LevelSelectionSceneBuilder
{
    public const int InterstitialSequence = 2;
    public const int LoadingInterstitialSequence = 4;

    private const int Columns = 5;
    private static readonly Vector2 Tile = new(176f, 124f);
    private static readonly Vector2 Gap = new(24f, 24f);

    [SceneDefinition("LevelSelection", 2)]
    public static void Build(GameLoop loop)
    {
        MenuMusicBuilder.Add(loop);
        var controller = new SceneObject(loop, "LevelSelectionController").AddComponent<Vorn_LevelSelection>();
        controller.PreviousScene = Scenes.MainMenu;
        controller.NextScene = Scenes.PlayerSelection;
        controller.Locked = true;
        var levels = Gameplay.LevelCatalog.Current;
        controller.PlayableLevels = levels.Count;
        // Indexed from 0 like the catalog, so the flag for level 3 is BrokenLevels[2]. It needs
        // the same length as PlayableLevels reports.
        controller.BrokenLevels = new bool[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            controller.BrokenLevels[i] = levels[i].Broken;
        }

        controller.SequenceID = InterstitialSequence;
        controller.LoadingSequence = true;
        controller.LoadingSequenceID = LoadingInterstitialSequence;
        controller.ButtonClick = new SceneObject(loop, "ButtonClick");
        var click = controller.ButtonClick.AddComponent<AudioSource>();
        click.Clip = Sounds.GameSounds.UiClick;
        // Without this the click would sound as soon as the scene starts.
        click.PlayOnAwake = false;

        var canvas = MenuUi.Canvas(loop, "LevelSelectionCanvas");
        MenuBackdrop.Build(canvas, 9);
        Header(canvas, "SELECT LEVEL", out var back);
        back.OnClick.AddListener(controller.BackBtn);
        // Added after the header because, only 8 units from the top, it overlaps the 96-unit bar
        // and has to draw over it.
        PromotionPanelBuilder.Build(canvas, Promo.Frame, MenuUi.TopRight, new Vector2(-24f, 8f));

        var panel = MenuUi.Node(canvas, "LevelsPanel");
        // Integer division rounded up: 12 levels give (12 + 4) / 5 = 3 rows. An empty catalog
        // gives 0, which Math.Max lifts to 1 so that h stays at 124 instead of becoming -24.
        int rows = Math.Max(1, (levels.Count + Columns - 1) / Columns);
        // Gaps lie only between tiles, hence one fewer than the columns: 5 * 176 + 4 * 24 = 976
        // wide, and three rows are 3 * 124 + 2 * 24 = 420 high.
        float w = (Columns * Tile.X) + ((Columns - 1) * Gap.X);
        float h = (rows * Tile.Y) + ((rows - 1) * Gap.Y);
        MenuUi.Rect(panel).Place(MenuUi.Center, new Vector2(0f, 40f), new Vector2(w, h));
        controller.LevelsPanel = panel;
        // The answer to a click on a locked tile, under the tiles.
        var note = MenuUi.Label(canvas, "LockedNote", string.Empty, 24f, MenuTheme.Primary, TextAnchor.MiddleCenter, true);
        // Y grows downwards. The panel's centre is at 40, so adding half its height reaches the
        // bottom edge and 28 more clears it; with three rows that is 40 + 210 + 28 = 278. The note
        // thus moves down as rows are added.
        MenuUi.Rect(note.SceneObject).Place(MenuUi.Center, new Vector2(0f, 40f + (h / 2f) + 28f), new Vector2(700f, 36f));
        note.SceneObject.SetActive(false);
        for (int i = 0; i < levels.Count; i++)
        {
            // Fills row by row: index 7 is column 2, row 1, so it lands at (400, 148) from the
            // panel's top left corner.
            var pos = new Vector2((i % Columns) * (Tile.X + Gap.X), (i / Columns) * (Tile.Y + Gap.Y));
            LevelTile(panel, i + 1, pos, note, controller.PlayableLevels, levels[i].Broken);
        }

        // Created last so that it covers the tiles and the header while it is shown.
        controller.LoadingScreen = LoadingPanelBuilder.Build(canvas, "Tip: hold right mouse to aim, and crouch behind cover with C.", out var bar);
        controller.FillBar = bar;
    }

    /// <summary>The top bar of a selection screen: a back button on the left and the title.</summary>
    public static void Header(SceneObject canvas, string title, out Button back)
    {
        var bar = MenuUi.Box(canvas, "Header", MenuTheme.Panel.WithAlpha(0.85f));
        var r = MenuUi.Rect(bar.SceneObject);
        // Both anchors sit on the parent's top edge (y = 0) and span its full width, so
        // SizeDelta.X of 0 means "as wide as the canvas" and SizeDelta.Y is the bar's real height.
        r.AnchorMin = new Vector2(0f, 0f);
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(0f, 96f);
        var edge = MenuUi.Box(bar.SceneObject, "Edge", MenuTheme.Primary);
        var er = MenuUi.Rect(edge.SceneObject);
        // Anchor and pivot at y = 1 keep this 3-unit strip inside the bar, along its bottom edge.
        er.AnchorMin = new Vector2(0f, 1f);
        er.AnchorMax = new Vector2(1f, 1f);
        er.Pivot = new Vector2(0.5f, 1f);
        er.AnchoredPosition = Vector2.Zero;
        er.SizeDelta = new Vector2(0f, 3f);
        // Handed back without a listener; the caller decides where it leads.
        back = MenuUi.Button(bar.SceneObject, "Back", "Back", MenuButtonStyle.Secondary, MenuUi.Left, new Vector2(30f, 0f), new Vector2(170f, 56f), UiIcon.ArrowLeft);
        var t = MenuUi.Label(bar.SceneObject, "Title", title, MenuTheme.HeadingSize, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(t.SceneObject).Place(MenuUi.Center, Vector2.Zero, new Vector2(700f, 60f));
    }

    private static void LevelTile(SceneObject panel, int number, Vector2 position, Text note, int playable, bool broken)
    {
        // Serves as both the node's name and the visible number; the invariant culture keeps the
        // name the same under any regional setting.
        string name = number.ToString(CultureInfo.InvariantCulture);
        var o = MenuUi.Node(panel, name);
        MenuUi.Rect(o).Place(MenuUi.TopLeft, position, Tile);
        var img = o.AddComponent<Image>();
        img.Color = MenuTheme.Secondary;
        img.CornerRadius = MenuTheme.Radius;
        img.OutlineWidth = 2f;
        img.OutlineColor = MenuTheme.PanelEdge;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = img;

        // The first child is the lock badge, shown until the level opens.
        var badge = MenuUi.Node(o, "Lock");
        var shade = MenuUi.Box(badge, "Shade", MenuTheme.Locked, MenuTheme.Radius);
        // The shade has to receive the pointer itself, since LockedTileNote sits on it and not on
        // the tile's own button.
        shade.RaycastTarget = true;
        var refuse = shade.SceneObject.AddComponent<LockedTileNote>();
        refuse.Tile = o.GetComponent<UIRect>();
        refuse.Level = number;
        refuse.PlayableLevels = playable;
        refuse.Broken = broken;
        refuse.Note = note;
        var lockIcon = MenuUi.Icon(badge, "LockIcon", UiIcon.Lock, MenuTheme.TextDim);
        MenuUi.Rect(lockIcon.SceneObject).Place(MenuUi.TopRight, new Vector2(-12f, 12f), new Vector2(30f, 30f));

        var label = MenuUi.Label(o, "Number", name, 52f, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(label.SceneObject).Stretch(0f, 10f, 0f, 26f);
        var caption = MenuUi.Label(o, "Caption", "LEVEL", 16f, MenuTheme.TextDim, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(caption.SceneObject).Place(MenuUi.Bottom, new Vector2(0f, -12f), new Vector2(160f, 24f));
        // The stars won in the level, along the tile's top.
        var stars = o.AddComponent<LevelTileStars>();
        stars.Level = number;
        for (int k = 0; k < 3; k++)
        {
            var star = MenuUi.Icon(o, "Star" + (k + 1), UiIcon.Star, LevelTileStars.Unlit);
            // Offsets -24, 0 and 24 centre three 20-unit stars with 4 units between them.
            MenuUi.Rect(star.SceneObject).Place(MenuUi.Top, new Vector2((k - 1) * 24f, 10f), new Vector2(20f, 20f));
            stars.Stars[k] = star;
        }

        var look = o.AddComponent<LevelTileLook>();
        look.Number = label;
        look.Caption = caption;
        look.Level = number;
    }
}
