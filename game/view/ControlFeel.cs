namespace Vorn.Game.View;

/// <summary>
/// How the controls feel, as a player learns in the first seconds of play and sets in Settings:
/// how far the aiming view turns in a frame for a full look input, and whether looking up is inverted.
/// </summary>
public sealed class ControlFeel
{
    /// <summary>Degrees the aiming view turns sideways in one frame for a look input of 1.</summary>
    public float TurnPerUnit { get; internal set; }

    /// <summary>Degrees the aiming view tilts in one frame for a look input of 1.</summary>
    public float TiltPerUnit { get; internal set; }

    /// <summary>The vertical look is inverted (Settings).</summary>
    public bool InvertLook { get; internal set; }
}
