/*
 * Builds the pieces that gameplay screens are made of, from plain rects, boxes, icons, labels and
 * buttons up to a modal dialog, a damage flash, a hit marker and a sound source. Node makes a
 * child with a UIRect, Placed and Filling position or stretch that rect, and the other UI builders
 * mostly add their visible components on top of those. Colours and anchors are shared constants
 * and no state is kept between calls, so a caller holds on to the returned component or object to
 * change it later. The dialog (by default), the flash and the hit marker start inactive and must
 * be activated to show.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Widgets;

/// <summary>Small builders for the gameplay HUD and panels, in one consistent look.</summary>
internal static class HudKit
{
    public static readonly Color Card = Color.FromBytes(22, 28, 38);
    public static readonly Color CardEdge = Color.FromBytes(255, 196, 40, 255);
    /// <summary>
    /// An alpha of 170 out of 255 is about two thirds opaque, so the HUD still shows through behind
    /// an open dialog.
    /// </summary>
    public static readonly Color Dim = Color.FromBytes(6, 8, 12, 170);
    public static readonly Color Accent = Color.FromBytes(255, 196, 40);
    public static readonly Color Ink = Color.FromBytes(236, 240, 246);
    public static readonly Color Muted = Color.FromBytes(168, 178, 192);
    public static readonly Color ButtonFace = Color.FromBytes(52, 64, 84);
    public static readonly Color ButtonPrimary = Color.FromBytes(230, 160, 30);
    public static readonly Color Chip = Color.FromBytes(14, 18, 26, 190);

    /// <summary>
    /// Anchors are fractions of the parent's size with y growing downwards: (0, 1) is the bottom
    /// left corner and (0.5, 0) the middle of the top edge.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>
    /// The active flag goes to the constructor, so an object wanted hidden is already inactive when
    /// its UIRect and later components are added.
    /// </summary>
    public static SceneObject Node(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(parent.Loop, name, active);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<UIRect>();
        return o;
    }

    /// <summary>
    /// Relies on the UIRect that Node adds. The null warning is only suppressed, so an object
    /// without one, such as the one HurtSound makes, fails where the result is used.
    /// </summary>
    public static UIRect Rect(this SceneObject o) => o.GetComponent<UIRect>()!;

    public static SceneObject Placed(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var o = Node(parent, name, active);
        o.Rect().Place(anchor, position, size);
        return o;
    }

    public static SceneObject Filling(SceneObject parent, string name, bool active = true)
    {
        var o = Node(parent, name, active);
        o.Rect().Stretch();
        return o;
    }

    /// <summary>
    /// Raycasts are off, so decoration does not block controls beneath it; a caller that needs
    /// clicks must turn them on afterwards. A null outline colour becomes white, which matters only
    /// with an outline width above zero.
    /// </summary>
    public static Image Box(SceneObject o, Color color, float radius = 0, float outline = 0, Color? outlineColor = null)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.OutlineWidth = outline;
        image.OutlineColor = outlineColor ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Image Icon(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var o = Placed(parent, name, anchor, position, new Vector2(size, size));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool shadow = false)
    {
        var o = Placed(parent, name, anchor, position, size);
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        label.Bold = bold;
        label.Shadow = shadow;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, bool primary = false, Sprite? icon = null)
    {
        var o = Placed(parent, name, anchor, position, size);
        var face = o.AddComponent<Image>();
        face.Color = primary ? ButtonPrimary : ButtonFace;
        // Radius is 30 % of the height, capped at 14: a height of 40 gives 12, while 60 would give
        // 18 and is held at 14.
        face.CornerRadius = Math.Min(14f, size.Y * 0.3f);
        // The face has to take pointers, unlike images from Box and Icon, because it is the
        // surface a click lands on.
        face.RaycastTarget = true;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        // Dark ink on the amber primary face, light ink on the blue-grey one, to keep the caption
        // readable on both.
        var ink = primary ? Color.FromBytes(26, 20, 10) : Ink;
        // An empty caption with an icon gives a centred icon at 55 % of the shorter side: 22 for a
        // 60 by 40 button. The caption must not be null when an icon is passed.
        if (icon != null && caption.Length == 0)
        {
            Icon(o, "Icon", icon, Center, Vector2.Zero, Math.Min(size.X, size.Y) * 0.55f, ink);
        }
        else if (icon != null)
        {
            // The pivot is set after placing, so the offset runs from the left edge to the icon's
            // middle. At a height of 60 the icon is 27 wide and centred 33 from the edge.
            Icon(o, "Icon", icon, new Vector2(0, 0.5f), new Vector2(size.Y * 0.55f, 0), size.Y * 0.45f, ink).SceneObject.Rect().Pivot = Center;
            // Shifted right by a quarter of the height, so the centred caption makes room for the
            // icon on its left.
            Label(o, "Caption", caption, Center, new Vector2(size.Y * 0.25f, 0), size, 22f, ink, TextAnchor.MiddleCenter, bold: true);
        }
        else
        {
            Label(o, "Caption", caption, Center, Vector2.Zero, size, 22f, ink, TextAnchor.MiddleCenter, bold: true);
        }

        return button;
    }

    /// <summary>A full-screen dimmed layer with a centred card; returns the layer (hidden when asked).</summary>
    public static SceneObject Dialog(SceneObject canvas, string name, Vector2 cardSize, out SceneObject card, bool active = false)
    {
        // Only the layer carries the active flag; the card is created active, so switching the
        // layer shows or hides both.
        var layer = Filling(canvas, name, active);
        var dim = layer.AddComponent<Image>();
        dim.Color = Dim;
        dim.RaycastTarget = true;   // swallows clicks meant for the HUD below
        card = Placed(layer, "Card", Center, Vector2.Zero, cardSize);
        Box(card, Card, 18f, 2f, CardEdge.WithAlpha(0.55f));
        return layer;
    }

    /// <summary>
    /// A full-screen red frame, hidden until a blow lights it: bands along each edge, strongest at
    /// the edge and fading inwards. Its group's alpha is the flash; it never takes pointers.
    /// </summary>
    public static CanvasGroup EdgeFlash(SceneObject canvas)
    {
        var o = Filling(canvas, "DamageFlash", active: false);
        var group = o.AddComponent<CanvasGroup>();
        // The object is inactive as well as transparent, so lighting the flash takes both
        // activating it and raising this alpha.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var red = new Color(0.95f, 0.08f, 0.05f, 1f);
        // Paired by index, so both arrays need the same length. The bands overlap from the edge
        // inwards: only the 0.1 band reaches past 130, while the outer 16 units lie under all six,
        // which blend to roughly 0.66.
        float[] widths = { 170f, 130f, 95f, 64f, 38f, 16f };
        float[] alphas = { 0.1f, 0.12f, 0.14f, 0.17f, 0.2f, 0.25f };

        // One group per edge, so the side a blow came from can flash stronger than the rest.
        var top = Side(o, "Top");
        var bottom = Side(o, "Bottom");
        var left = Side(o, "Left");
        var right = Side(o, "Right");
        for (int i = 0; i < widths.Length; i++)
        {
            var c = red.WithAlpha(alphas[i]);
            float w = widths[i];
            // Top and bottom bands stretch in x and have their thickness in y; left and right
            // bands swap the axes. The pivot sits on the edge itself, so the thickness grows
            // inwards.
            Band(top, "Top" + i, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, w), c);
            Band(bottom, "Bottom" + i, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, w), c);
            Band(left, "Left" + i, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(w, 0), c);
            Band(right, "Right" + i, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(w, 0), c);
        }

        return group;
    }

    /// <summary>
    /// The side fills the whole screen like its parent, so the bands can anchor to the true screen
    /// edges. Its own CanvasGroup allows an alpha per side, on top of the overall one.
    /// </summary>
    private static SceneObject Side(SceneObject parent, string name)
    {
        var side = Filling(parent, name);
        var g = side.AddComponent<CanvasGroup>();
        g.Interactable = false;
        g.BlocksRaycasts = false;
        return side;
    }

    private static void Band(SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Color color)
    {
        var o = new SceneObject(parent.Loop, name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<UIRect>();
        // Separate minimum and maximum anchors span the edge, so the size is zero along that axis
        // (no extra length) and holds the thickness on the other.
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.Pivot = pivot;
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = size;
        Box(o, color);
    }

    /// <summary>A cross over the crosshair, shown for a moment when a shot hurts something.</summary>
    public static Image HitMarker(SceneObject crosshair)
    {
        var o = Placed(crosshair, "HitMarker", Center, Vector2.Zero, new Vector2(34, 34), active: false);
        o.Rect().Pivot = Center;
        var img = o.AddComponent<Image>();
        img.Sprite = Sprite.Of(UiIcon.Close);
        img.Color = Color.FromBytes(255, 70, 50);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The source the hurt sound plays on.</summary>
    public static Vorn.Engine.Audio.AudioSource HurtSound(SceneObject parent)
    {
        var o = new SceneObject(parent.Loop, "HurtSound");
        o.Transform.SetParent(parent.Transform, false);
        var source = o.AddComponent<Vorn.Engine.Audio.AudioSource>();
        source.Clip = Sounds.GameSounds.Hit;
        // Silent until something plays it, so building the HUD makes no sound.
        source.PlayOnAwake = false;
        source.Volume = 0.9f;
        return source;
    }
}
