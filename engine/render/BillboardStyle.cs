namespace Vorn.Engine.Render;

/// <summary>How a <see cref="Billboard"/> is drawn.</summary>
public enum BillboardStyle
{
    /// <summary>A horizontal bar filled from the left (health).</summary>
    Bar,

    /// <summary>A downward-pointing marker whose fill rises from the bottom (objective).</summary>
    Marker,

    /// <summary>A plain camera-facing quad in the colour.</summary>
    Quad,
}
