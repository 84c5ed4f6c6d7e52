namespace Vorn.Engine.Render;

/// <summary>How a <see cref="Billboard"/> is drawn.</summary>
public enum BillboardStyle
{
    /// <summary>A horizontal bar filled from the left (health).</summary>
    Bar,

    /// <summary>A downward-pointing marker whose fill rises from the bottom (objective).</summary>
    Marker,

    /// <summary>Two chevrons pointing down (a place to put something down: the drop-off pad), told from the objective's diamond by its shape.</summary>
    DropMarker,

    /// <summary>A plain camera-facing quad in the colour.</summary>
    Quad,
}
