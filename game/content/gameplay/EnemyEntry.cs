/*
 * Holds one enemy's raw values; EnemySpawns.Build checks kind and route before using them.
 */
namespace Vorn.Game.Content.Gameplay;

/// <summary>Part of a level file.</summary>
public sealed class EnemyEntry
{
    public string? Kind { get; set; }

    public float[]? Position { get; set; }

    public float Yaw { get; set; }

    public List<float[]>? Route { get; set; }
}
