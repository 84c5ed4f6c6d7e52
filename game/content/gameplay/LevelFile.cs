namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// One level as a designer writes it (levels/levelNN.json). Field names follow the level record;
/// places are [x, y, z] in metres on the map, headings (yaw) in degrees.
/// </summary>
public sealed class LevelFile
{
    public string? Name { get; set; }

    public string? Description { get; set; }

    public SpawnEntry? PrimaryPlayer { get; set; }

    public bool EnableSecondarySpawns { get; set; }

    public List<SpawnEntry>? SecondaryPlayers { get; set; }

    public bool IsStartWithElephant { get; set; }

    public bool IsTimeBased { get; set; }

    public int Minutes { get; set; }

    public int Seconds { get; set; }

    public bool GiveReward { get; set; }

    public List<RewardRowEntry>? RewardLevels { get; set; }

    public List<ObjectiveEntry>? Objectives { get; set; }

    public List<PropEntry>? Items { get; set; }

    public List<HazardEntry>? Hazards { get; set; }

    public List<KillZoneEntry>? KillZones { get; set; }

    /// <summary>Training messages; answering the last one completes one objective.</summary>
    public List<TutorialEntry>? Tutorial { get; set; }

    /// <summary>Enemy placements; read by the enemy builders when they are present.</summary>
    public List<EnemyEntry>? Enemies { get; set; }
}
