namespace Vorn.Game.Flow;

/// <summary>One row of a level's reward table, by remaining-time percentage (inclusive bounds).</summary>
public sealed class Reward_Data
{
    public int MinTime;

    public int MaxTime;

    public Reward_Info[] RewardInfo = [];
}
