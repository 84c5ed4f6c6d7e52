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

    /// <summary>Out of range and held at the rim.</summary>
    public bool AtEdge;
}
