namespace Vorn.Game.Content.Gameplay;

/// <summary>A square area (centre and size) or a rectangle (from, to) on the map.</summary>
public sealed class AreaEntry
{
    public float[]? Position { get; set; }

    public float Size { get; set; }

    public float[]? From { get; set; }

    public float[]? To { get; set; }

    /// <summary>Centre of the gate in a fenced area's north side (x).</summary>
    public float GateX { get; set; }
}
