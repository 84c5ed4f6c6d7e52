using System.Numerics;

namespace Vorn.Game.View;

/// <summary>The crosshair (the robot's aiming crosshair or the elephant's gun reticle) and what lies under it.</summary>
public sealed class CrosshairReading
{
    /// <summary>A crosshair is on screen.</summary>
    public bool Shown { get; internal set; }

    /// <summary>Where the crosshair is drawn, pixels from the top-left (the elephant's reticle moves to where its guns will hit).</summary>
    public Vector2 Screen { get; internal set; }

    /// <summary>The crosshair shows red: the aiming ray meets something a shot can hurt or stop at.</summary>
    public bool Red { get; internal set; }

    /// <summary>The <see cref="Sighting.Id"/> of the thing under the crosshair; −1 for none (a wall, the sky).</summary>
    public int OnId { get; internal set; } = -1;

    /// <summary>Metres along the view to what is under the crosshair (infinite for nothing).</summary>
    public float Distance { get; internal set; } = float.PositiveInfinity;
}
