using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// Builders for the common pieces of a screen in the theme of <see cref="UiStyle"/>. Positions and
/// sizes are canvas units; <c>anchor</c> is the point of the parent the element is placed at
/// (and its own pivot), e.g. <see cref="Center"/> or <see cref="BottomRight"/>.
/// </summary>
public static class Ui
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A root object of the loop with a canvas that fills the window.</summary>
    public static Canvas Canvas(GameLoop loop, string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(loop, name);
        o.AddComponent<UIRect>().Stretch();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element filling its parent (a container, a screen, a group).</summary>
    public static UIRect Element(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.Loop, name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<UIRect>().Stretch();
    }

    /// <summary>An empty element at a place.</summary>
    public static UIRect Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = Element(parent, name);
        r.Place(anchor, position, size);
        return r;
    }

    /// <summary>Adds a group (opacity, interactable, blocks pointers) to an element.</summary>
    public static CanvasGroup Group(SceneObject element, float alpha = 1f)
    {
        var g = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        return g;
    }

    /// <summary>A full-window dimming layer that also stops pointers reaching what lies behind.</summary>
    public static Image Backdrop(SceneObject parent, string name = "Backdrop")
    {
        var r = Element(parent, name);
        var img = r.SceneObject.AddComponent<Image>();
        img.Color = UiStyle.Backdrop;
        return img;
    }

    /// <summary>A rounded, outlined panel.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Box(parent, name, anchor, position, size, color ?? UiStyle.Panel, UiStyle.PanelRadius);
        img.OutlineWidth = UiStyle.OutlineWidth;
        img.OutlineColor = UiStyle.PanelOutline;
        return img;
    }

    /// <summary>A plain box (optionally rounded).</summary>
    public static Image Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 0f)
    {
        var r = Element(parent, name, anchor, position, size);
        var img = r.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A picture from the icon library.</summary>
    public static Image Icon(SceneObject parent, string name, UiIcon icon, Vector2 anchor, Vector2 position, float size, Color? color = null)
    {
        var img = Box(parent, name, anchor, position, new Vector2(size, size), color ?? UiStyle.TextColor);
        img.Sprite = Sprite.Of(icon);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text label in a box.</summary>
    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = UiStyle.BodySize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var r = Element(parent, name, anchor, position, size);
        var t = r.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? UiStyle.TextColor;
        return t;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text FillLabel(SceneObject parent, string name, string text, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var r = Element(parent, name);
        var t = r.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? UiStyle.TextColor;
        return t;
    }

    /// <summary>A themed push button named after its text (or <paramref name="name"/>), with a child "Label" and an optional icon before the text.</summary>
    public static Button Button(SceneObject parent, string text, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonStyle style = ButtonStyle.Primary, UiIcon icon = UiIcon.None, Action? onClick = null, string? name = null)
    {
        var img = Box(parent, name ?? text, anchor, position, size, UiStyle.ButtonFill(style), UiStyle.ButtonRadius);
        if (style == ButtonStyle.Secondary || style == ButtonStyle.Ghost)
        {
            img.OutlineWidth = UiStyle.OutlineWidth;
            img.OutlineColor = UiStyle.PanelOutline;
        }

        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var labelColor = UiStyle.ButtonLabel(style);
        float iconSize = MathF.Min(size.Y * 0.5f, 34f);
        if (icon != UiIcon.None && string.IsNullOrEmpty(text))
        {
            Icon(img.SceneObject, "Icon", icon, Center, Vector2.Zero, MathF.Min(size.X, size.Y) * 0.55f, labelColor);
        }
        else
        {
            var label = FillLabel(img.SceneObject, "Label", text, MathF.Min(UiStyle.ButtonTextSize, size.Y * 0.46f), TextAnchor.MiddleCenter, labelColor);
            label.Bold = true;
            label.Wrap = false;
            label.BestFit = true;
            if (icon != UiIcon.None)
            {
                label.GetComponent<UIRect>()!.Stretch(left: iconSize + 18f);
                Icon(img.SceneObject, "Icon", icon, Left, new Vector2(18f, 0f), iconSize, labelColor);
            }
        }

        if (onClick != null)
        {
            b.OnClick.AddListener(onClick);
        }

        return b;
    }

    /// <summary>A square icon-only button.</summary>
    public static Button IconButton(SceneObject parent, string name, UiIcon icon, Vector2 anchor, Vector2 position, float size = 64f,
        ButtonStyle style = ButtonStyle.Ghost, Action? onClick = null) =>
        Button(parent, "", anchor, position, new Vector2(size, size), style, icon, onClick, name);

    /// <summary>A progress bar (track plus horizontal fill); returns the fill image, whose <see cref="Image.FillAmount"/> drives it.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float value = 1f)
    {
        float radius = MathF.Min(size.Y * 0.5f, 10f);
        var track = Box(parent, name, anchor, position, size, UiStyle.Track, radius);
        track.OutlineWidth = 1.5f;
        track.OutlineColor = UiStyle.PanelOutline;
        track.RaycastTarget = false;
        var r = Element(track.SceneObject, "Fill").Stretch(2f, 2f, 2f, 2f);
        var img = r.SceneObject.AddComponent<Image>();
        img.Color = fill;
        img.CornerRadius = MathF.Max(0f, radius - 2f);
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = value;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A labelled on/off switch; the label sits left of the switch.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, float width, bool isOn = false)
    {
        var row = Element(parent, name, anchor, position, new Vector2(width, 48f));
        var hit = row.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        Label(row.SceneObject, "Label", label, Left, Vector2.Zero, new Vector2(width - 90f, 48f), UiStyle.BodySize, TextAnchor.MiddleLeft);
        var track = Box(row.SceneObject, "Track", Right, Vector2.Zero, new Vector2(76f, 38f), UiStyle.Track, 19f);
        track.OutlineWidth = UiStyle.OutlineWidth;
        track.OutlineColor = UiStyle.PanelOutline;
        track.RaycastTarget = false;
        var on = Box(track.SceneObject, "On", Center, Vector2.Zero, new Vector2(76f, 38f), UiStyle.Success, 19f);
        on.RaycastTarget = false;
        var knob = Box(track.SceneObject, "Knob", Center, Vector2.Zero, new Vector2(30f, 30f), UiStyle.TextColor, 15f);
        knob.RaycastTarget = false;
        var check = Icon(knob.SceneObject, "Check", UiIcon.Check, Center, Vector2.Zero, 18f, UiStyle.Success);
        var t = row.SceneObject.AddComponent<Toggle>();
        t.TargetGraphic = track;
        t.OnBackground = on;
        t.Checkmark = check;
        t.SetIsOnWithoutNotify(isOn);
        t.OnValueChanged.AddListener(v => PlaceKnob(knob, v));
        PlaceKnob(knob, isOn);
        return t;
    }

    /// <summary>A labelled slider with a value read-out; the label sits above the track.</summary>
    public static Slider Slider(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, float width,
        float min = 0f, float max = 1f, float value = 1f)
    {
        var row = Element(parent, name + " Row", anchor, position, new Vector2(width, 70f));
        Label(row.SceneObject, "Label", label, TopLeft, Vector2.Zero, new Vector2(width, 28f), UiStyle.BodySize, TextAnchor.MiddleLeft);
        var track = Box(row.SceneObject, name, BottomLeft, new Vector2(0f, -8f), new Vector2(width, 22f), UiStyle.Track, 11f);
        track.OutlineWidth = 1.5f;
        track.OutlineColor = UiStyle.PanelOutline;
        var fill = Element(track.SceneObject, "Fill").Stretch(2f, 2f, 2f, 2f).SceneObject.AddComponent<Image>();
        fill.Color = UiStyle.Accent;
        fill.CornerRadius = 9f;
        fill.RaycastTarget = false;
        var handle = Element(track.SceneObject, "Handle");
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeDelta = new Vector2(34f, 34f);
        handle.AnchoredPosition = Vector2.Zero;
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Color = UiStyle.TextColor;
        knob.CornerRadius = 17f;
        knob.OutlineWidth = 3f;
        knob.OutlineColor = UiStyle.Accent;
        knob.RaycastTarget = false;
        var s = track.SceneObject.AddComponent<Slider>();
        s.TargetGraphic = track;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        s.Fill = fill;
        s.Handle = handle;
        return s;
    }

    // ----- finding and clicking by name -----

    /// <summary>The active UI object with this name on any canvas.</summary>
    public static SceneObject? Find(string name) => GameLoop.Running.GetSystem<UISystem>().FindElement(name);

    /// <summary>Clicks the named control as a player would; returns whether it clicked.</summary>
    public static bool Click(string name) => GameLoop.Running.GetSystem<UISystem>().Click(name);

    /// <summary>The layout box of a component's element.</summary>
    public static UIRect RectOf(Component c) => c.GetComponent<UIRect>() ?? c.SceneObject.AddComponent<UIRect>();

    private static void PlaceKnob(Image knob, bool on)
    {
        var r = knob.GetComponent<UIRect>()!;
        r.AnchoredPosition = new Vector2(on ? 19f : -19f, 0f);
    }
}
