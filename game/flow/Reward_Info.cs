namespace Vorn.Game.Flow;

/// <summary>One reward of a reward row.</summary>
public sealed class Reward_Info
{
    public RewardTypes RewardType;

    public int RewardAmount;
}
