namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// One level as read from levels/levelNN.json and checked: the level's own settings and its
/// entities by kind. Places are [x, y, z] in metres on the map, headings (yaw) in degrees.
/// </summary>
public sealed class LevelFile
{
    private readonly Dictionary<Type, List<LevelEntity>> entities = new();

    /// <summary>The file's name ("level07.json").</summary>
    public string FileName { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public string Description { get; set; } = string.Empty;

    public SpawnEntry PrimaryPlayer { get; set; } = new();

    public bool EnableSecondarySpawns { get; set; }

    public List<SpawnEntry> SecondaryPlayers { get; } = new();

    public bool IsStartWithElephant { get; set; }

    /// <summary>Where the starting form stands (robot or elephant); the primary player's spawn when absent.</summary>
    public SpawnEntry? Placement { get; set; }

    public bool IsTimeBased { get; set; }

    public int Minutes { get; set; }

    public int Seconds { get; set; }

    public bool GiveReward { get; set; }

    public List<RewardRow> RewardLevels { get; } = new();

    /// <summary>The level's place on the game's curve: what its enemies of each kind are like.</summary>
    public LevelChallenge Challenge { get; set; } = new();

    /// <summary>The shares of shots that must land for the level's third star, by form.</summary>
    public LevelStars Stars { get; set; } = new();

    /// <summary>The district, time of day, weather and opening view.</summary>
    public LevelSetting Setting { get; set; } = new();

    /// <summary>The faults found in the file; with any error the level cannot be played.</summary>
    public LevelCheck Check { get; set; } = new(string.Empty);

    /// <summary>Whether the file had errors (or could not be read): the level stays locked.</summary>
    public bool Broken => Check.Errors > 0;

    /// <summary>The objectives in order (entries that could not be read are left out).</summary>
    public IReadOnlyList<BeaconEntity> Objectives => Of<BeaconEntity>();

    /// <summary>How many places the file's objective list has, readable or not.</summary>
    public int ObjectiveCount { get; set; }

    /// <summary>The objective at a place of the file's list, or null when that entry could not be read.</summary>
    public BeaconEntity? ObjectiveAt(int index)
    {
        foreach (var o in Objectives)
        {
            if (o.Index == index)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The checked entries of one kind, in file order.</summary>
    public IReadOnlyList<T> Of<T>()
        where T : LevelEntity
    {
        if (!entities.TryGetValue(typeof(T), out var list))
        {
            return [];
        }

        var typed = new List<T>(list.Count);
        foreach (var e in list)
        {
            typed.Add((T)e);
        }

        return typed;
    }

    /// <summary>Every entry of every kind, kinds in registry order.</summary>
    public IEnumerable<LevelEntity> AllEntities()
    {
        foreach (var kind in LevelEntities.Kinds)
        {
            if (entities.TryGetValue(kind.Type, out var list))
            {
                foreach (var e in list)
                {
                    yield return e;
                }
            }
        }
    }

    internal IReadOnlyList<LevelEntity> Entries(LevelEntityKind kind) =>
        entities.TryGetValue(kind.Type, out var list) ? list : [];

    internal void Set(LevelEntityKind kind, List<LevelEntity> list) => entities[kind.Type] = list;
}

/// <summary>Where one player rig starts.</summary>
public sealed class SpawnEntry
{
    public int PlayerIndex { get; set; }

    public System.Numerics.Vector3 Position { get; set; }

    public float Yaw { get; set; }
}

/// <summary>One row of the reward table: rewards for a range of remaining-time percentages.</summary>
public sealed class RewardRow
{
    public int MinTime { get; set; }

    public int MaxTime { get; set; }

    /// <summary>(coins?, amount) pairs: "Coins" or "Other".</summary>
    public List<(bool Coins, int Amount)> RewardInfo { get; } = new();
}
