namespace Vorn.Game.Content.Clips;

/// <summary>Which set of enemy clips to use: melee fists, a rifle, or the heavy boss moves.</summary>
public enum EnemyStyle
{
    Brute,
    Soldier,
    Boss,
}
