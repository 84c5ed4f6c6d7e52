using System.Numerics;

namespace Vorn.Game.View;

/// <summary>One mark on the mini-map, turned back into the world: what it stands for and where (or which way, at the rim).</summary>
public struct RadarContact
{
    /// <summary>What the mark stands for, by its icon and colour.</summary>
    public RadarMark Mark;

    /// <summary>Where it is in the world (on the rim: a point at the radar's range the right way).</summary>
    public Vector3 Place;

    /// <summary>Out of the radar's range, held at the rim: only the way to it is known.</summary>
    public bool AtRim;
}
