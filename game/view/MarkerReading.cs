using System.Numerics;

namespace Vorn.Game.View;

/// <summary>
/// The current objective's marker as the screen shows it: where it is drawn (or, off screen, the
/// point on the screen's edge it is held at), whether it is behind the camera, the distance it
/// names, and the place it stands for.
/// </summary>
public sealed class MarkerReading
{
    /// <summary>The objective has a marker (a beacon, a target's tag) on screen or at its edge.</summary>
    public bool Shown { get; internal set; }

    /// <summary>The place the marker stands for (the beacon's foot), read from the marker and its distance.</summary>
    public Vector3 Place { get; internal set; }

    /// <summary>Where it is drawn: pixels from the top-left, z the depth in front of the camera (negative behind).</summary>
    public Vector3 Screen { get; internal set; }

    /// <summary>The marker is inside the frame, in front of the camera.</summary>
    public bool OnScreen { get; internal set; }

    /// <summary>The target is off screen: the marker is held at the screen's edge, pointing the way.</summary>
    public bool AtEdge { get; internal set; }

    /// <summary>The target is behind the camera.</summary>
    public bool Behind { get; internal set; }

    /// <summary>The point at the screen's edge the marker is held at (its on-screen place when it is on screen).</summary>
    public Vector2 EdgePoint { get; internal set; }

    /// <summary>The distance it names, metres on the ground from the player's form.</summary>
    public float Distance { get; internal set; }

    /// <summary>The radius of the ring a place to reach draws on the ground (0 for a marker without one to step into).</summary>
    public float Radius { get; internal set; }
}
