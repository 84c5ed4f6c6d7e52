namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The shared open map (map.json): streets, city blocks with buildings, trees and street props.
/// Places on the ground are [x, z] in metres; the map is centred on the origin.
/// </summary>
public sealed class MapFile
{
    /// <summary>Edge length of the square map.</summary>
    public float Size { get; set; } = 240f;

    public AreaEntry? Plaza { get; set; }

    public AreaEntry? Yard { get; set; }

    public List<RoadEntry>? Roads { get; set; }

    public List<BuildingEntry>? Buildings { get; set; }

    public List<float[]>? Trees { get; set; }

    public List<PropEntry>? Props { get; set; }
}
