namespace Vorn.Game.Session;

/// <summary>The player's health pool as the level's controller reads it (the pool itself is the player's).</summary>
public interface IPlayerPool
{
    /// <summary>Health left.</summary>
    float Health { get; }

    /// <summary>The blow that emptied the pool came from a hazard rather than an enemy.</summary>
    bool DefeatedByHazard { get; }

    /// <summary>What dealt the blow that emptied the pool ("a gunner's fire"), when it said so; null otherwise.</summary>
    string? DefeatedBy { get; }

    /// <summary>The elephant was in play when the pool emptied.</summary>
    bool DefeatedAsElephant { get; }
}
