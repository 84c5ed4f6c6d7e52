namespace Vorn.Engine.UI;

/// <summary>
/// A coloured box (optionally with rounded corners and an outline) or a picture, of which
/// <see cref="FillAmount"/> (0–1) is shown according to <see cref="FillMethod"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a plain box.</summary>
    public Sprite? Sprite;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Fill from the opposite side (right, top, anticlockwise).</summary>
    public bool FillFromEnd;

    /// <summary>Corner radius in canvas units (boxes only).</summary>
    public float CornerRadius;

    /// <summary>Outline width in canvas units (0: none), drawn in <see cref="OutlineColor"/>.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.White;

    /// <summary>The shown fraction, kept between 0 and 1 (a non-number counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of <paramref name="box"/> a horizontal or vertical fill covers.</summary>
    public RectF FilledPart(RectF box)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = box.Width * fillAmount;
            return new RectF(FillFromEnd ? box.Right - w : box.X, box.Y, w, box.Height);
        }

        if (FillMethod == FillMethod.Vertical)
        {
            float h = box.Height * fillAmount;
            return new RectF(box.X, FillFromEnd ? box.Y : box.Bottom - h, box.Width, h);
        }

        return fillAmount <= 0f && FillMethod != FillMethod.None ? new RectF(box.X, box.Y, 0, 0) : box;
    }
}
