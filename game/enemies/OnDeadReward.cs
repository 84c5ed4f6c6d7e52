using Vorn.Engine.Audio;

namespace Vorn.Game.Enemies;

/// <summary>What an enemy pays when it dies.</summary>
public sealed class OnDeadReward
{
    public bool GiveReward;
    public int RewardAmount;
    public AudioClip? Clip;
}
