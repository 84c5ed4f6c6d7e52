namespace Vorn.Engine.UI;

/// <summary>How an image shows a partial <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Always drawn whole.</summary>
    None,

    /// <summary>Grows from the left edge (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>Grows from the bottom edge (or the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>
    /// A pie in the box' inscribed circle sweeping clockwise from the top (anticlockwise with
    /// <see cref="Image.FillFromEnd"/>); with an <see cref="Image.OutlineWidth"/> it is a ring of that thickness instead.
    /// </summary>
    Radial,
}
