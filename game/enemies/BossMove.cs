namespace Vorn.Game.Enemies;

/// <summary>What a boss is doing, as its health bar names it.</summary>
public enum BossMove
{
    Fighting,
    Armoured,
    Roaring,
    Charging,
    Dazed,
}
