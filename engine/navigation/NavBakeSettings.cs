namespace Vorn.Engine.Navigation;

/// <summary>How a level's static colliders become a walkable grid.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Cell edge in units.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Clearance kept from obstacles.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Height of the space an agent needs above the ground.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Obstacles lower than this over the ground are stepped over.</summary>
    public float StepHeight { get; set; } = 0.35f;

    /// <summary>Layers whose static colliders are ground or obstacles.</summary>
    public int LayerMask { get; set; } = Physics.LayerMask.AllLayers;

    /// <summary>Cells per axis at most; a larger area is clipped around its centre.</summary>
    public int MaxCellsPerAxis { get; set; } = 512;
}
