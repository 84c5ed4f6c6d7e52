namespace Vorn.Game.Content.Gameplay;

/// <summary>Part of a level file.</summary>
public sealed class RewardEntry
{
    public string? RewardType { get; set; }

    public int RewardAmount { get; set; }
}
