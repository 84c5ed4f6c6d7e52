namespace Vorn.Engine.Kits;

/// <summary>The screen corner the radar sits in.</summary>
public enum MiniMapCorner
{
    TopRight,
    TopLeft,
    BottomRight,
    BottomLeft,
}
