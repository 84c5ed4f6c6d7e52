namespace Vorn.Game.Enemies;

/// <summary>
/// The animator contract every enemy kind (gunner, brute, boss) shares: the attack handshake's
/// parameters, the death trigger and the state names the controller (game/content/clips) defines
/// and <see cref="BaseBehaviour"/> drives. The kinds differ in their clips, not in these names.
/// </summary>
public static class EnemyAnimator
{
    // ----- parameters -----

    /// <summary>Trigger: start the attack named by <see cref="AttackNumber"/>.</summary>
    public const string Attack = "Attack";

    /// <summary>Bool: attacks follow one another while it is on.</summary>
    public const string AttackEnter = "AttackEnter";

    /// <summary>Bool: the attack run is over.</summary>
    public const string AttackExit = "AttackExit";

    /// <summary>Int: which attack, 1 … 3 (0 none).</summary>
    public const string AttackNumber = "AttackNumber";

    /// <summary>Trigger: fired with the death state.</summary>
    public const string Dead = "Dead";

    /// <summary>Float: how fast a melee enemy's wind-up plays, 1 / its wind-up in seconds (the wind-up clips last one second).</summary>
    public const string WindUpSpeed = "WindUpSpeed";

    // ----- base layer states -----
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string HitState = "Hit";
    public const string DeadState = "Dead";
    public const string SpecialState = "Special";
    public const string Attack1State = "Attack1";
    public const string Attack2State = "Attack2";
    public const string Attack3State = "Attack3";

    /// <summary>A melee enemy's wind-up before each attack: the blow drawn back and held, then struck.</summary>
    public const string WindUp1State = "WindUp1";
    public const string WindUp2State = "WindUp2";
    public const string WindUp3State = "WindUp3";

    /// <summary>The wind-up states in the order of <see cref="AttackNumber"/> 1, 2, 3.</summary>
    public static ReadOnlySpan<string> WindUpStates => WindUpStateNames;

    private static readonly string[] WindUpStateNames = [WindUp1State, WindUp2State, WindUp3State];

    /// <summary>The attack states in the order of <see cref="AttackNumber"/> 1, 2, 3.</summary>
    public static ReadOnlySpan<string> AttackStates => AttackStateNames;

    private static readonly string[] AttackStateNames = [Attack1State, Attack2State, Attack3State];
}
