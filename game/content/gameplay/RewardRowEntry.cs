namespace Vorn.Game.Content.Gameplay;

/// <summary>Part of a level file.</summary>
public sealed class RewardRowEntry
{
    public int MinTime { get; set; }

    public int MaxTime { get; set; }

    public List<RewardEntry>? RewardInfo { get; set; }
}
