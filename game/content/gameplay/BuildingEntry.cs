namespace Vorn.Game.Content.Gameplay;

/// <summary>A building: ground centre [x, z], size [width, height, depth], facade style 0–3.</summary>
public sealed class BuildingEntry
{
    public float[]? Position { get; set; }

    public float[]? Size { get; set; }

    public int Style { get; set; }
}
