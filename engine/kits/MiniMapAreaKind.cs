namespace Vorn.Engine.Kits;

/// <summary>
/// What a shape of the mini-map's ground plan stands for; the painter gives each kind its own
/// colour and draws them in this order (later kinds over earlier ones).
/// </summary>
public enum MiniMapAreaKind
{
    /// <summary>Open ground of a kind the map has no colour for (drawn a shade lighter than the plain).</summary>
    Ground,

    Park,

    Water,

    Pavement,

    Plaza,

    Yard,

    Street,

    /// <summary>A footpath (through a park).</summary>
    Path,

    /// <summary>A building's block.</summary>
    Block,

    /// <summary>Something solid the map names no kind for (a wall, a furnace, a new kind): drawn like a block, darker.</summary>
    Structure,

    /// <summary>A fence or a wall seen from above as a line.</summary>
    Fence,
}
