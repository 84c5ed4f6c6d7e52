namespace Vorn.Game.Flow;

/// <summary>Kinds of level rewards.</summary>
public enum RewardTypes
{
    Coins = 0,
    Other = 1,
}
