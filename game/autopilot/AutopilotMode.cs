namespace Vorn.Game.Autopilot;

/// <summary>What the autopilot plays.</summary>
public enum AutopilotMode
{
    /// <summary>The chosen level, then the run ends.</summary>
    Level = 0,

    /// <summary>The chosen level and every one after it, through the level-complete panel's Next button.</summary>
    Campaign = 1,

    /// <summary>A demo from the main menu's idle screen; any input hands the controls back.</summary>
    Attract = 2,
}
