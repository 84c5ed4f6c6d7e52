using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.MenuKit;

/// <summary>Short builders for the menu screens' widgets, in the menu theme.</summary>
public static class MenuUi
{
    // The anchor points of the UI kit, under the names the screen builders use.
    public static readonly Vector2 TopLeft = Ui.TopLeft;
    public static readonly Vector2 Top = Ui.Top;
    public static readonly Vector2 TopRight = Ui.TopRight;
    public static readonly Vector2 Left = Ui.Left;
    public static readonly Vector2 Center = Ui.Center;
    public static readonly Vector2 Right = Ui.Right;
    public static readonly Vector2 BottomLeft = Ui.BottomLeft;
    public static readonly Vector2 Bottom = Ui.Bottom;
    public static readonly Vector2 BottomRight = Ui.BottomRight;

    /// <summary>A screen-space canvas at the 1280x720 reference resolution.</summary>
    public static SceneObject Canvas(GameLoop loop, string name, int sortOrder = 0)
    {
        var o = new SceneObject(loop, name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<UIRect>();
        return o;
    }

    /// <summary>An empty element filling its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(parent.Loop, name, active);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    public static UIRect Rect(SceneObject o) => o.GetComponent<UIRect>()!;

    /// <summary>A coloured box; place it with <see cref="Rect"/>.</summary>
    public static Image Box(SceneObject parent, string name, Color color, float radius = 0f)
    {
        var o = Node(parent, name);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A raised rounded panel with an edge line, blocking pointers beneath it.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Box(parent, name, MenuTheme.Panel, MenuTheme.Radius);
        img.OutlineWidth = 2f;
        img.OutlineColor = MenuTheme.PanelEdge;
        img.RaycastTarget = true;
        Rect(img.SceneObject).Place(anchor, position, size);
        return img;
    }

    /// <summary>A darkening layer over the whole screen that swallows clicks (under dialogs).</summary>
    public static Image Scrim(SceneObject parent, string name)
    {
        var img = Box(parent, name, MenuTheme.Scrim);
        img.RaycastTarget = true;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var o = Node(parent, name);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    public static Image Icon(SceneObject parent, string name, UiIcon icon, Color color)
    {
        var img = Box(parent, name, color);
        img.Sprite = Sprite.Of(icon);
        return img;
    }

    /// <summary>A rounded button with a caption (and an optional icon before it).</summary>
    public static Button Button(SceneObject parent, string name, string caption, MenuButtonStyle style, Vector2 anchor, Vector2 position, Vector2 size, UiIcon icon = UiIcon.None, float textSize = MenuTheme.ButtonTextSize)
    {
        var o = Node(parent, name);
        Rect(o).Place(anchor, position, size);
        var img = o.AddComponent<Image>();
        img.CornerRadius = MenuTheme.ButtonRadius;
        (Color fill, Color ink) = style switch
        {
            MenuButtonStyle.Primary => (MenuTheme.Primary, MenuTheme.PrimaryText),
            MenuButtonStyle.Danger => (MenuTheme.Danger, MenuTheme.Text),
            MenuButtonStyle.Ghost => (MenuTheme.PanelRaised.WithAlpha(0.55f), MenuTheme.Accent),
            _ => (MenuTheme.Secondary, MenuTheme.SecondaryText),
        };
        img.Color = fill;
        if (style == MenuButtonStyle.Secondary || style == MenuButtonStyle.Ghost)
        {
            img.OutlineWidth = 2f;
            img.OutlineColor = MenuTheme.PanelEdge;
        }

        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        UiClickPlayer.Clip ??= GameSounds.UiClick;
        var loop = o.Loop;
        b.OnClick.AddListener(() => UiClickPlayer.Play(loop));
        float textLeft = 0f;
        if (icon != UiIcon.None)
        {
            float side = MathF.Min(size.Y * 0.5f, 30f);
            var i = Icon(o, "Icon", icon, ink);
            if (string.IsNullOrEmpty(caption))
            {
                Rect(i.SceneObject).Place(Center, Vector2.Zero, new Vector2(side, side));
            }
            else
            {
                Rect(i.SceneObject).Place(Left, new Vector2(22f, 0f), new Vector2(side, side));
                textLeft = 22f + side + 8f; // clear of the icon, so a caption best fitted to its room never runs into it
            }
        }

        if (!string.IsNullOrEmpty(caption))
        {
            var t = Label(o, "Caption", caption, textSize, ink, TextAnchor.MiddleCenter, true);
            t.BestFit = true; // a larger text size shrinks back to the button rather than spill out of it
            Rect(t.SceneObject).Stretch(textLeft, 0f, textLeft > 0 ? 12f : 0f, 0f);
        }

        return b;
    }

    /// <summary>A rounded bar: a dark track and a fill image that grows from the left (returned).</summary>
    public static Image Bar(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = Box(parent, name, MenuTheme.PanelRaised, size.Y * 0.5f);
        track.OutlineWidth = 1.5f;
        track.OutlineColor = MenuTheme.PanelEdge;
        Rect(track.SceneObject).Place(anchor, position, size);
        var fill = Box(track.SceneObject, "Fill", color, size.Y * 0.5f);
        Rect(fill.SceneObject).Stretch(3f, 3f, 3f, 3f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>A dialog: a scrim over the screen and a centred panel with a heading. Returns the dialog root (inactive when asked).</summary>
    public static SceneObject Dialog(SceneObject parent, string name, string heading, Vector2 size, bool active, out SceneObject body)
    {
        var root = Node(parent, name, active);
        Scrim(root, "Scrim");
        var panel = Panel(root, "Panel", Center, Vector2.Zero, size);
        var title = Label(panel.SceneObject, "Heading", heading, MenuTheme.HeadingSize, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        Rect(title.SceneObject).Place(Top, new Vector2(0f, 28f), new Vector2(size.X - 60f, 56f));
        var line = Box(panel.SceneObject, "Rule", MenuTheme.Primary, 2f);
        Rect(line.SceneObject).Place(Top, new Vector2(0f, 92f), new Vector2(72f, 4f));
        body = panel.SceneObject;
        return root;
    }
}
