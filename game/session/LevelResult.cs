namespace Vorn.Game.Session;

/// <summary>
/// The figures of one level played to its end: its time, the shots fired and landed, the health
/// lost and the enemies defeated, and the stars a win earns with them.
/// </summary>
public sealed class LevelResult
{
    /// <summary>Health lost (of 100) up to which a win earns a second star.</summary>
    public const int TwoStarDamage = 50;

    /// <summary>Health lost up to which a win earns a third star, with <see cref="ThreeStarAccuracy"/>.</summary>
    public const int ThreeStarDamage = 20;

    /// <summary>The share of shots that must land for the third star (a win without a shot fired has it).</summary>
    public const float ThreeStarAccuracy = 0.6f;

    public float Seconds { get; init; }

    public int Shots { get; init; }

    public int Hits { get; init; }

    public int Damage { get; init; }

    public int Defeated { get; init; }

    public bool Won { get; init; }

    /// <summary>Bullets the robot had left at the end (−1 when it is not known).</summary>
    public int BulletsLeft { get; init; } = -1;

    /// <summary>Hits over shots (0 to 1), or null when no shot was fired.</summary>
    public float? Accuracy => Shots > 0 ? Math.Clamp(Hits / (float)Shots, 0f, 1f) : null;

    /// <summary>
    /// Stars of a win: one for winning, two with at most <see cref="TwoStarDamage"/> health lost,
    /// three with at most <see cref="ThreeStarDamage"/> lost and at least
    /// <see cref="ThreeStarAccuracy"/> of the shots landed. A loss earns none.
    /// </summary>
    public int Stars
    {
        get
        {
            if (!Won)
            {
                return 0;
            }

            if (Damage <= ThreeStarDamage && (Accuracy ?? 1f) >= ThreeStarAccuracy)
            {
                return 3;
            }

            return Damage <= TwoStarDamage ? 2 : 1;
        }
    }
}
