using Vorn.Game.Menus;

namespace Vorn.Game.Session;

/// <summary>
/// What a difficulty and its assists change in play, as factors the level builder, the player rig
/// and the controller apply to the values the level files give. The Normal set changes nothing.
/// </summary>
public sealed class ChallengeRules
{
    public ChallengeRules(Difficulty difficulty, Assists assists)
    {
        Difficulty = difficulty;
        Assists = assists.Copy();
    }

    public Difficulty Difficulty { get; }

    public Assists Assists { get; }

    /// <summary>
    /// The rules of this run: the difficulty the command line named (with that difficulty's own
    /// assists), otherwise the player's difficulty and assists from the options.
    /// </summary>
    /// <summary>The difficulty the command line named for this run (--difficulty), until the player picks one.</summary>
    public static Difficulty? DifficultyForThisRun
    {
        get => GameSession.Current.Part<RunState>().Difficulty;
        set => GameSession.Current.Part<RunState>().Difficulty = value;
    }

    private sealed class RunState
    {
        internal Difficulty? Difficulty;
    }

    public static ChallengeRules InForce
    {
        get
        {
            if (DifficultyForThisRun is Difficulty d)
            {
                return new ChallengeRules(d, Assists.For(d));
            }

            var o = GameSettings.Current;
            return new ChallengeRules(o.DifficultyLevel, o.Assists);
        }
    }

    /// <summary>Factor on every enemy's health (a hit still takes 20).</summary>
    public float EnemyHealth => Pick(Assists.EnemyStrength, 0.7f, 1f, 1.2f);

    /// <summary>Factor on the damage of enemies' blows, shots and fire.</summary>
    public float EnemyDamage => Pick(Assists.EnemyStrength, 0.6f, 1f, 1.1f);

    /// <summary>
    /// Factor on how far gunners' shots stray (the share an accuracy leaves to chance, 1 − accuracy):
    /// a factor rather than a shift, so a level's place on the curve moves by the same share at
    /// every accuracy (near-perfect gunners do not become perfect, poor ones do not stop hitting).
    /// </summary>
    public float GunnerStray => Pick(Assists.EnemyStrength, 1.35f, 1f, 0.8f);

    /// <summary>A gunner's accuracy (0 to 1) under these rules.</summary>
    public float GunnerAccuracy(float accuracy) => Math.Clamp(1f - ((1f - Math.Clamp(accuracy, 0f, 1f)) * GunnerStray), 0f, 1f);

    /// <summary>Added to every enemy's aggression (0 to 1) before it is kept in range: weaker enemies hold back, stronger ones press on.</summary>
    public float EnemyAggression => Pick(Assists.EnemyStrength, -0.2f, 0f, 0.05f);

    /// <summary>Factor on enemies' waits: the state loop's tick, the pause between attacks, a brute's wind-up.</summary>
    public float EnemyDelays => Pick(Assists.EnemySpeed, 1.4f, 1f, 0.8f);

    /// <summary>Ammunition a level starts with at least.</summary>
    public int StartingBullets => (int)Pick(Assists.Ammunition, 75, 100, 150);

    /// <summary>Factor on what an ammunition crate holds.</summary>
    public float CrateAmmunition => Pick(Assists.Ammunition, 0.75f, 1f, 1.5f);

    /// <summary>Factor on a timed level's limit.</summary>
    public float TimeLimit => Assists.LongerTimeLimits ? 1.5f : 1f;

    public bool BriefingHoldsClock => Assists.BriefingHoldsClock;

    public bool AimAssist => Assists.AimAssist;

    /// <summary>A timed level's limit in seconds under these rules.</summary>
    public int LimitFor(int seconds) => seconds <= 0 ? seconds : (int)MathF.Round(seconds * TimeLimit);

    private static float Pick(Shift s, float down, float normal, float up) => s switch
    {
        Shift.Down => down,
        Shift.Up => up,
        _ => normal,
    };
}
