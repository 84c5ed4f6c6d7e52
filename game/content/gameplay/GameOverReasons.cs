using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>The game-over reasons of the gameplay scene, by the reason index a loss passes.</summary>
public static class GameOverReasons
{
    /// <summary>Robot destroyed, or the clock ran out (the player's death and the timer both pass 0).</summary>
    public const int Destroyed = 0;

    /// <summary>Walked into a furnace.</summary>
    public const int Furnace = 1;

    /// <summary>A protected person or object was lost (rescue missions).</summary>
    public const int Lost = 2;

    /// <summary>The clock ran out (shown in place of reason 0 when the robot was still standing).</summary>
    public const int TimeOut = 3;

    /// <summary>A hazard's blow brought the robot down (shown in place of reason 0).</summary>
    public const int Hazard = 4;

    /// <summary>A getaway reached the end of its route before it was stopped.</summary>
    public const int GotAway = 5;

    /// <summary>How many reasons there are; a loss passes an index below this.</summary>
    public static int Count => Create().Length;

    /// <summary>
    /// The loss panel's words when an enemy brought the player down: what did it, the form that
    /// fell, and what to do about it next time; the robot's own line when nothing said what did it.
    /// </summary>
    public static string DefeatText(IPlayerPool pool)
    {
        string form = pool.DefeatedAsElephant ? "elephant" : "robot";
        string? by = pool.DefeatedBy;
        if (string.IsNullOrEmpty(by))
        {
            return "Your " + form + " was destroyed. Keep moving, and shoot first.";
        }

        string who = char.ToUpperInvariant(by[0]) + by[1..];
        string advice = by.Contains("gunner", StringComparison.Ordinal)
            ? "Keep moving between its bursts, put something between you, and shoot first."
            : by.Contains("brute", StringComparison.Ordinal)
                ? "When its fist glows orange, step away; shoot while it winds up."
                : "Watch its bar: get out of its charge's way, and shoot while it is dazed.";
        return who + " brought your " + form + " down. " + advice;
    }

    public static GameOver[] Create() =>
    [
        new GameOver { Icon = Sprite.Skull, Reason = "Your robot was destroyed. Keep moving, and shoot first." },
        new GameOver { Icon = Sprite.Of(UiIcon.Close), Reason = "You walked into the furnace. Molten metal shows no mercy." },
        new GameOver { Icon = Sprite.Of(UiIcon.Flag), Reason = "The people you were protecting were lost." },
        new GameOver { Icon = Sprite.Clock, Reason = "Time ran out before the mission was done. Try a faster route." },
        new GameOver { Icon = Sprite.Of(UiIcon.Close), Reason = "The fire and the live wires wore your robot down. Keep out of the hazards." },
        new GameOver { Icon = Sprite.Of(UiIcon.Flag), Reason = "The getaway got away. Cut it off at the corners and keep firing." },
    ];
}
