namespace Vorn.Game.Enemies;

/// <summary>
/// One phase of a boss fight: from a share of the boss's health down to the next phase's, which of
/// its moves it uses (the fire breath of its special attack, charges, armour that turns bullets
/// aside except while it is dazed after a charge), escorts it calls when the phase begins, and how
/// much quicker its attacks come.
/// </summary>
public sealed class BossPhase
{
    /// <summary>The share of its health (1 = full) at which the phase begins.</summary>
    public float From = 1f;

    /// <summary>It breathes fire (its special attack) while it fights up close.</summary>
    public bool Breath;

    /// <summary>It charges at the player from a distance, and stands dazed where the charge ends.</summary>
    public bool Charge;

    /// <summary>Bullets glance off it, except while it is dazed.</summary>
    public bool Armour;

    /// <summary>The kind of escort it calls when the phase begins ("Brute" or "Gunner"), and how many.</summary>
    public string EscortKind = string.Empty;

    public int EscortCount;

    /// <summary>Factor on the pause between its attacks in this phase.</summary>
    public float Pace = 1f;
}
