namespace Vorn.Game.Player;

/// <summary>
/// The elephant's animator contract: the parameters and states its controller defines
/// (game/content/clips) and <see cref="ElephantAIController"/> drives.
/// </summary>
public static class ElephantAnimator
{
    // ----- parameters -----

    /// <summary>Float: turning input, -1 (left) … 1 (right).</summary>
    public const string X = "X";

    /// <summary>Float: walking input, -1 (back) … 1 (forward).</summary>
    public const string Y = "Y";

    /// <summary>Bool: an attack is playing.</summary>
    public const string IsHit = "IsHit";

    /// <summary>Float: which attack, 0 the normal one, 1 the special (stomp).</summary>
    public const string AttackNo = "AttackNo";

    // ----- base layer states -----
    public const string LocomotionState = "Locomotion";
    public const string AttackState = "Attack";
}
