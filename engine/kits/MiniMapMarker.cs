using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>One item as the radar shows it this frame.</summary>
public struct MiniMapMarker
{
    /// <summary>Place on the radar disc, −1 to 1 on each axis (x right, y down the screen), centre 0.</summary>
    public Vector2 Offset;

    public UiIcon Icon;

    public Color Color;

    /// <summary>Icon size in reference pixels (720 high screen).</summary>
    public float Size;

    /// <summary>Screen rotation of the icon, degrees clockwise (items that show their own heading).</summary>
    public float Rotation;

    /// <summary>Out of range and held at the rim (the painter points an arrow outwards beside it).</summary>
    public bool AtEdge;

    /// <summary>Distance from the map's centre on the ground, metres.</summary>
    public float Distance;

    /// <summary>The item shown.</summary>
    public MiniMapItem? Item;
}
