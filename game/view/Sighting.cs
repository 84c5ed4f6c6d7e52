using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Game.View;

/// <summary>
/// One thing in the world as a player sees it this frame: where it stands, where it is drawn on
/// the screen, whether the screen shows it (in the frame and not behind a wall) and whether the
/// player could see it by looking round, and what its look tells (an enemy's health bar, a gun in
/// its hands, a container's armour, a car's speed). It carries no reference to the game's objects.
/// </summary>
public sealed class Sighting
{
    /// <summary>Stays the same for the same thing for the whole level (and is never reused in it).</summary>
    public int Id { get; internal set; }

    public SightingKind Kind { get; internal set; }

    /// <summary>Where it stands on the ground.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>The middle of its body: where a player aims.</summary>
    public Vector3 Centre { get; internal set; }

    /// <summary>Which way it faces (flat).</summary>
    public Vector3 Heading { get; internal set; }

    /// <summary>Where its centre is drawn: pixels from the top-left corner, z the distance in front of the camera (negative behind it).</summary>
    public Vector3 Screen { get; internal set; }

    /// <summary>The screen shows it: inside the frame, in front of the camera, not hidden behind a wall or a building.</summary>
    public bool OnScreen { get; internal set; }

    /// <summary>Not hidden behind a wall or a building from where the player's form stands: a glance round would show it.</summary>
    public bool Visible { get; internal set; }

    /// <summary>A straight line from the player's eye reaches it with nothing solid in between (a shot from here can land).</summary>
    public bool ClearShot { get; internal set; }

    /// <summary>How far its body reaches out from its middle on the ground (half its longest side), in metres.</summary>
    public float Reach { get; internal set; }

    /// <summary>Distance on the ground from the player's form, in metres.</summary>
    public float Distance { get; internal set; }

    /// <summary>An enemy's health bar, 0 to 1 (1 for things without one).</summary>
    public float HealthShown { get; internal set; } = 1f;

    /// <summary>An enemy that carries a gun (a gunner), rather than fists.</summary>
    public bool Ranged { get; internal set; }

    /// <summary>A melee enemy shows a blow coming: its fist or foot drawn back and glowing (the wind-up's tell).</summary>
    public bool WindingUp { get; internal set; }

    /// <summary>An enemy of the boss kind (twice a brute's size and more).</summary>
    public bool Boss { get; internal set; }

    /// <summary>A container only a blast breaks (the armoured kind); gunfire opens the others.</summary>
    public bool Armoured { get; internal set; }

    /// <summary>A car's speed in metres a second (0 for things that stand).</summary>
    public float Speed { get; internal set; }

    /// <summary>The ground a hazard covers (and its height).</summary>
    public Bounds Footprint { get; internal set; }

    /// <summary>A hazard that ends the level at once (a furnace), not one that burns health.</summary>
    public bool Deadly { get; internal set; }

    public override string ToString() => Kind + " #" + Id + " at " + Position + (OnScreen ? " on screen" : Visible ? " in view" : " hidden");
}
