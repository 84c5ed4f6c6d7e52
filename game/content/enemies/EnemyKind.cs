namespace Vorn.Game.Content.Enemies;

/// <summary>The enemy kinds a level can place.</summary>
public enum EnemyKind
{
    /// <summary>Melee: three attacks with hit boxes on fists and feet.</summary>
    Brute,

    /// <summary>Melee with a fire-throw special attack.</summary>
    Boss,

    /// <summary>Ranged: two muzzles, shots fired by its attack animations.</summary>
    Gunner,
}
