namespace Vorn.Game.Session;

/// <summary>
/// What the game-state record asks of the running level's controller (the gameplay controller on
/// the object tagged "GameController"): objectives and losses go in, the player switch and the
/// timer pause go through.
/// </summary>
public interface ILevelController
{
    /// <summary>The object tag the controller's object carries.</summary>
    const string ControllerTag = "GameController";

    /// <summary>The level's outcome is settled (won or lost).</summary>
    bool OutcomeDecided { get; }

    /// <summary>The level timer stands still.</summary>
    bool TimerPaused { get; set; }

    /// <summary>An objective was completed (0) or the level was lost for the reason given.</summary>
    void OnLevelCheck(int reasonIndex);

    void SwitchPlayer(int PlayerIndex, bool isActive);
}
