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

    /// <summary>The share of the robot's shots that must land for the third star (a win without a shot fired has it).</summary>
    public const float ThreeStarAccuracy = 0.6f;

    /// <summary>
    /// The share of the elephant's shots that must land for the third star. Its guns are held
    /// down while the animal turns onto a target and spray the way it faces, so a careful player
    /// lands about one in ten of them where a careful shot with the robot lands most.
    /// </summary>
    public const float ElephantThreeStarAccuracy = 0.1f;

    public float Seconds { get; init; }

    public int Shots { get; init; }

    public int Hits { get; init; }

    /// <summary>Of <see cref="Shots"/> and <see cref="Hits"/>, those of the elephant's guns.</summary>
    public int ElephantShots { get; init; }

    public int ElephantHits { get; init; }

    /// <summary>The share of the robot's shots the level asks to land for the third star.</summary>
    public float RobotStarAccuracy { get; init; } = ThreeStarAccuracy;

    /// <summary>The share of the elephant's shots the level asks to land for the third star.</summary>
    public float ElephantStarAccuracy { get; init; } = ElephantThreeStarAccuracy;

    public int Damage { get; init; }

    public int Defeated { get; init; }

    public bool Won { get; init; }

    /// <summary>Bullets the robot had left at the end (−1 when it is not known).</summary>
    public int BulletsLeft { get; init; } = -1;

    /// <summary>Hits over shots (0 to 1), or null when no shot was fired.</summary>
    public float? Accuracy => Shots > 0 ? Math.Clamp(Hits / (float)Shots, 0f, 1f) : null;

    /// <summary>
    /// Whether the shots landed well enough for the third star: each form's shots are held to its
    /// own share (<see cref="RobotStarAccuracy"/>, <see cref="ElephantStarAccuracy"/>), so a level
    /// played partly with each asks for the mix of the two its shots make.
    /// </summary>
    public bool AimedWell
    {
        get
        {
            if (Shots <= 0)
            {
                return true;
            }

            int elephantShots = Math.Clamp(ElephantShots, 0, Shots);
            float needed = ((Shots - elephantShots) * RobotStarAccuracy) + (elephantShots * ElephantStarAccuracy);
            return Math.Min(Hits, Shots) >= needed - 1e-3f;
        }
    }

    /// <summary>
    /// Stars of a win: one for winning, two with at most <see cref="TwoStarDamage"/> health lost,
    /// three with at most <see cref="ThreeStarDamage"/> lost and the shots landed well
    /// (<see cref="AimedWell"/>). A loss earns none.
    /// </summary>
    public int Stars
    {
        get
        {
            if (!Won)
            {
                return 0;
            }

            if (Damage <= ThreeStarDamage && AimedWell)
            {
                return 3;
            }

            return Damage <= TwoStarDamage ? 2 : 1;
        }
    }
}
