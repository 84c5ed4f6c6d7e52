using System.Numerics;

namespace Vorn.Game.View;

/// <summary>A red warning the HUD holds at the screen's edge for an enemy coming for the player out of view.</summary>
public struct ThreatReading
{
    /// <summary>Where the warning is drawn on the screen's edge, pixels from the top-left.</summary>
    public Vector2 EdgePoint;

    /// <summary>The enemy is behind the camera.</summary>
    public bool Behind;

    /// <summary>The distance the warning stands for, metres on the ground.</summary>
    public float Distance;

    /// <summary>Where the enemy is, as the warning's direction and distance place it.</summary>
    public Vector3 Place;
}
