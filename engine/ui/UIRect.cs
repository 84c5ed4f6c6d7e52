using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// The layout box of a UI element inside its parent. Anchors are fractions of the parent box
/// ((0,0) is the top-left corner, (1,1) the bottom-right); when an axis' two anchors are equal
/// the element has the fixed size <see cref="SizeDelta"/> on it, otherwise it stretches between
/// them and <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/>
/// moves the <see cref="Pivot"/> away from its anchor point. Offsets and sizes are in canvas
/// units (the canvas' reference resolution); <see cref="ScreenRect"/> is the result in pixels.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>
    /// The player's interface scale applies to this element and what is under it (HUD parts that
    /// hang from the window's edges and corners); dialogs laid out to fit the window leave it off.
    /// </summary>
    public bool FollowsUiScale;

    /// <summary>The box in window pixels, as of the last layout pass.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Pixels per canvas unit, as of the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The box' size in canvas units.</summary>
    public Vector2 Size => Scale > 0 ? ScreenRect.Size / Scale : ScreenRect.Size;

    /// <summary>The top-left edge's offset from the <see cref="AnchorMin"/> corner (canvas units).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + (SizeDelta * Pivot);
        }
    }

    /// <summary>The bottom-right edge's offset from the <see cref="AnchorMax"/> corner (canvas units).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + (SizeDelta * Pivot);
        }
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size box whose pivot sits at <paramref name="anchor"/> of the parent, moved by <paramref name="position"/>.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Computes this box from the parent's box.</summary>
    internal static RectF Layout(in RectF parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, float scale)
    {
        float w = ((anchorMax.X - anchorMin.X) * parent.Width) + (sizeDelta.X * scale);
        float h = ((anchorMax.Y - anchorMin.Y) * parent.Height) + (sizeDelta.Y * scale);
        float refX = parent.X + (parent.Width * (anchorMin.X + ((anchorMax.X - anchorMin.X) * pivot.X)));
        float refY = parent.Y + (parent.Height * (anchorMin.Y + ((anchorMax.Y - anchorMin.Y) * pivot.Y)));
        float px = refX + (anchored.X * scale);
        float py = refY + (anchored.Y * scale);
        w = MathF.Max(0, w);
        h = MathF.Max(0, h);
        return new RectF(px - (pivot.X * w), py - (pivot.Y * h), w, h);
    }
}
