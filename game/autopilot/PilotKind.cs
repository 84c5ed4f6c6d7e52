namespace Vorn.Game.Autopilot;

/// <summary>Which pilot plays: the expert bot or one with a person's limits.</summary>
public enum PilotKind
{
    /// <summary>Sees everything a glance round would show and turns, aims and reacts at once.</summary>
    Expert = 0,

    /// <summary>Plays like a person: reaction time, a capped turn rate with overshoot, aim error, only what the screen shows.</summary>
    Human = 1,
}
